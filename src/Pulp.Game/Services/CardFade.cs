using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The clock of a small card that shows for a while and fades out, on real time. While the
/// screen-text layer holds the card out of sight its time stands still, so it is never missed.
/// </summary>
internal struct CardFade(float showSeconds, float fadeSeconds)
{
    private float _elapsed;

    public void Restart() => _elapsed = 0f;

    /// <summary>Advances by the frame's real time and gives the card's alpha; false once it has faded out.</summary>
    public bool Advance(World world, RectTransform card, out float alpha)
    {
        if (!ScreenTexts.Of(world).IsHeld(card))
        {
            _elapsed += world.Time.UnscaledDeltaTime;
        }

        alpha = 1f - Math.Clamp((_elapsed - showSeconds) / fadeSeconds, 0f, 1f);
        return _elapsed < showSeconds + fadeSeconds;
    }
}

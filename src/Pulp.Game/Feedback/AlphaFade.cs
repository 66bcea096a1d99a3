using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Something whose colour an alpha fade writes: a sprite renderer or an interface graphic.</summary>
internal interface IAlphaHolder
{
    Color Color { get; set; }

    /// <summary>False once the holder has gone with its object; a fade then stops writing.</summary>
    bool IsAlive { get; }
}

internal readonly struct SpriteAlpha(SpriteRenderer renderer) : IAlphaHolder
{
    public Color Color
    {
        get => renderer.Color;
        set => renderer.Color = value;
    }

    public bool IsAlive => !renderer.IsDestroyed;
}

internal readonly struct GraphicAlpha(Graphic graphic) : IAlphaHolder
{
    public Color Color
    {
        get => graphic.Color;
        set => graphic.Color = value;
    }

    public bool IsAlive => !graphic.IsDestroyed;
}

/// <summary>
/// The fade the effects and the banner share: from the holder's alpha towards a target over a
/// duration of game time, one write a frame. It stops one step short of the target, so a fade
/// in ends just below it; with the cut-off an alpha of 0.1 or less is written as 0, so a fade
/// out ends invisible.
/// </summary>
internal static class AlphaFade
{
    public const float CutOff = 0.1f;

    /// <summary>The fade itself, without the initial wait, which each caller takes on its own.</summary>
    public static IEnumerator<Wait> Run<T>(T holder, float aValue, float aTime, Clock clock, bool cutOff)
        where T : IAlphaHolder
    {
        if (!holder.IsAlive)
        {
            yield break;
        }

        var c = holder.Color;
        var a0 = c.A;
        var t = 0f;
        while (t < 1f)
        {
            holder.Color = c.WithAlpha(a0 + ((aValue - a0) * t));
            if (cutOff && holder.Color.A <= CutOff)
            {
                holder.Color = c.WithAlpha(0f);
            }

            if (aTime <= 0f)
            {
                yield break;
            }

            yield return Wait.NextFrame;
            if (!holder.IsAlive)
            {
                yield break;
            }

            t += clock.DeltaTime / aTime;
        }
    }
}

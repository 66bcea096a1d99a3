using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A first-run line that stays until its moment has passed, then fades out on real time.</summary>
public sealed class OnboardingHint : Behaviour
{
    public const float FadeSeconds = 0.6f;

    public Text? text;

    /// <summary>When the line has done its work: the first slice, or the round is under way.</summary>
    public Func<bool>? doneWhen;

    /// <summary>When the line has nothing more to say and goes at once, unfaded (the round is over).</summary>
    public Func<bool>? goneWhen;

    private float _fade = -1f;

    /// <summary>True while the line is fully shown.</summary>
    public bool IsShowing => SceneObject.ActiveSelf && _fade < 0f;

    protected override void Update()
    {
        if (goneWhen?.Invoke() == true)
        {
            SceneObject.SetActive(false);
            return;
        }

        if (_fade < 0f)
        {
            if (doneWhen?.Invoke() != true)
            {
                return;
            }

            _fade = 0f;
        }

        _fade += Time.UnscaledDeltaTime;
        if (text is not null)
        {
            text.RenderAlpha = 1f - Math.Clamp(_fade / FadeSeconds, 0f, 1f);
        }

        if (_fade >= FadeSeconds)
        {
            SceneObject.SetActive(false);
        }
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A juice splatter: holds its colour, fades out over a second, and removes itself.</summary>
public sealed class SplatterFade : Behaviour
{
    public Renderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 3f;

    // Splatters are pooled: one fade a splatter, started again for each life.
    private readonly FadeSteps fade = new();

    protected override void Start()
    {
        splatterQuadRenderer = GetComponent<Renderer>() ?? GetComponentInChildren<Renderer>();
        Destroy(SceneObject, timeBeforeFadeStarts + 2f);
        if (splatterQuadRenderer is not null)
        {
            StartRoutine(Fade(splatterQuadRenderer.Material, timeBeforeFadeStarts, 0f, 1f));
        }
    }

    /// <summary>Fades the renderer's own material copy, so each splatter fades on its own.</summary>
    private IEnumerator<Wait> Fade(Material holder, float initFadeDelay, float aValue, float aTime) =>
        fade.Begin(holder, initFadeDelay, aValue, aTime, Time);

    /// <summary>
    /// The fade as a reusable routine: wait, then from the colour read then towards the target
    /// alpha, one write a frame, ending as soon as t reaches 1 (without writing the target).
    /// </summary>
    private sealed class FadeSteps : ReusableRoutine
    {
        private Material? holder;
        private Clock? clock;
        private float initFadeDelay;
        private float aValue;
        private float aTime;
        private Color c;
        private float a0;
        private float t;

        public FadeSteps Begin(Material material, float delay, float target, float duration, Clock time)
        {
            holder = material;
            clock = time;
            initFadeDelay = delay;
            aValue = target;
            aTime = duration;
            Reset();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    return Yield(Wait.Seconds(initFadeDelay), 1);
                case 1:
                    c = holder!.Color;
                    a0 = c.A;
                    t = 0f;
                    break;
                case 2:
                    t += aTime > 0f ? clock!.DeltaTime / aTime : 1f;
                    break;
                default:
                    return false;
            }

            if (t >= 1f)
            {
                State = 3;
                return false;
            }

            holder!.Color = new Color(c.R, c.G, c.B, a0 + ((aValue - a0) * t));
            return Yield(Wait.NextFrame, 2);
        }
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A juice splatter: holds its colour, fades out over a second, and removes itself.</summary>
public sealed class SplatterFade : Behaviour
{
    public Renderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 3f;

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
    private IEnumerator<Wait> Fade(Material holder, float initFadeDelay, float aValue, float aTime)
    {
        yield return Wait.Seconds(initFadeDelay);
        var c = holder.Color;
        var a0 = c.A;
        var t = 0f;
        while (t < 1f)
        {
            holder.Color = new Color(c.R, c.G, c.B, a0 + ((aValue - a0) * t));
            yield return Wait.NextFrame;
            t += aTime > 0f ? Time.DeltaTime / aTime : 1f;
        }
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A juice splatter: holds its colour, fades out over a second, and removes itself.</summary>
public sealed class SplatterFade : Behaviour
{
    public Renderer? splatterQuadRenderer;
    public float timeBeforeFadeStarts = 3f;

    // Splatters are pooled: the fade is a reused routine, started again for each life.
    private readonly AlphaFades fades = new(ready: 1);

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
        fades.Start(holder, initFadeDelay, aValue, aTime, Time);
}

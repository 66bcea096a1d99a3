using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A full-screen colour fringe that ramps up to a peak and straight back down after a blast.</summary>
public sealed class ChromaticAberration : Behaviour, IImageEffect
{
    public const string OffsetParameter = "_AberrationOffset";

    public float duration = 5f;
    public float speedMulti = 20f;
    public Shader? chromeAbShader;

    private float ChromaticAberation = 1f;
    private readonly float minTime = 0f;
    private float elapsed;
    private Material? curMaterial;
    private float maxTime;

    /// <summary>The strength handed to the shader at the next image.</summary>
    public float Strength => ChromaticAberation;

    /// <summary>At rest (0, or the small undershoot a fall leaves) the image passes as it is.</summary>
    public bool IsIdentity => ChromaticAberation <= 0f || chromeAbShader is null;

    public Material? material
    {
        get
        {
            if (curMaterial is null && chromeAbShader is not null)
            {
                curMaterial = new Material(chromeAbShader) { Name = "ChromaticAberration" };
            }

            return curMaterial;
        }
    }

    public void StartAberration()
    {
        if (ReducedMotion.IsOn)
        {
            return;
        }

        StopAllRoutines();
        StartRoutine(OverTime());
    }

    public void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        var m = chromeAbShader is null ? null : material;
        if (m is null)
        {
            ImageEffects.Blit(source, destination);
            return;
        }

        m.SetFloat(OffsetParameter, ChromaticAberation);
        ImageEffects.Blit(source, destination, m);
    }

    protected override void Start()
    {
        // Full-screen effects need a drawing backend; headless there is none, and the strength still animates for tests.
        maxTime = duration;
    }

    protected override void Update() => ChromaticAberation = elapsed;

    protected override void OnDisable() => curMaterial = null;

    private IEnumerator<Wait> OverTime()
    {
        elapsed = minTime;
        duration = maxTime;
        while (elapsed < duration)
        {
            elapsed += Time.DeltaTime * speedMulti;
            yield return Wait.NextFrame;
        }

        yield return Wait.For(StartRoutine(UnderTime()));
    }

    private IEnumerator<Wait> UnderTime()
    {
        elapsed = maxTime;
        duration = minTime;
        while (elapsed > duration)
        {
            elapsed -= Time.DeltaTime * speedMulti;
            yield return Wait.NextFrame;
        }

        yield return Wait.NextFrame;
    }
}

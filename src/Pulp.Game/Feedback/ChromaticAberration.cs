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
    private readonly Ramp rise;
    private readonly Ramp fall;

    public ChromaticAberration()
    {
        rise = new Ramp(this, up: true);
        fall = new Ramp(this, up: false);
    }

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
        if (ReducedMotion.Of(World).IsOn)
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
        rise.Reset();
        return rise;
    }

    private IEnumerator<Wait> UnderTime()
    {
        fall.Reset();
        return fall;
    }

    /// <summary>
    /// From one end to the other a frame at a time; going up it then waits for the way down,
    /// going down it ends a frame after reaching rest.
    /// </summary>
    private sealed class Ramp(ChromaticAberration owner, bool up) : ReusableRoutine
    {
        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    owner.elapsed = up ? owner.minTime : owner.maxTime;
                    owner.duration = up ? owner.maxTime : owner.minTime;
                    break;
                case 2:
                    State = 3;
                    return false;
                default:
                    break;
            }

            if (up ? owner.elapsed < owner.duration : owner.elapsed > owner.duration)
            {
                var step = owner.Time.DeltaTime * owner.speedMulti;
                owner.elapsed += up ? step : -step;
                return Yield(Wait.NextFrame, 1);
            }

            return Yield(up ? Wait.For(owner.StartRoutine(owner.UnderTime())) : Wait.NextFrame, 2);
        }
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A colour-fringe pulse on the camera image: the strength rises to <see cref="Peak"/> and falls
/// back to 0. Switches itself off where image effects are not supported.
/// </summary>
internal sealed class ShowcaseAberration : Behaviour, IImageEffect
{
    private Material? _material;
    private float _strength;
    private float _target;

    public float Peak { get; set; } = 5f;

    /// <summary>Strength units per second.</summary>
    public float Speed { get; set; } = 20f;

    public float Strength => _strength;

    public bool IsIdentity => _strength <= 0f;

    public void Pulse() => _target = Peak;

    public void OnRenderImage(RenderTarget source, RenderTarget destination)
    {
        _material ??= new Material(ShowcaseShaders.ChromaticAberration);
        _material.SetFloat("_AberrationOffset", _strength);
        ImageEffects.Blit(source, destination, _material);
    }

    protected override void Start()
    {
        if (!ImageEffects.Of(World).Supported)
        {
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var step = Speed * Time.DeltaTime;
        if (_target > 0f)
        {
            _strength = MathF.Min(_target, _strength + step);
            if (_strength >= _target)
            {
                _target = 0f;
            }
        }
        else
        {
            _strength = MathF.Max(0f, _strength - step);
        }
    }
}

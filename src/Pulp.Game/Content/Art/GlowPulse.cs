using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Breathes a glow or flickers a spark: scales its object and fades its own material's alpha on a sine.</summary>
public sealed class GlowPulse : Behaviour
{
    public float frequency = 1.5f;
    public float scaleAmount = 0.12f;
    public float alphaMin = 0.45f;
    public float alphaMax = 0.9f;

    private MeshRenderer? _renderer;
    private System.Numerics.Vector3 _baseScale;
    private float _phase;

    protected override void Awake()
    {
        _renderer = GetComponent<MeshRenderer>();
        _baseScale = Transform.LocalScale;

        // Copies of one template start out of step, so a salvo of bombs does not pulse in unison.
        _phase = (SceneObject.GetHashCode() & 1023) / 1023f * MathF.Tau;
    }

    protected override void Update()
    {
        var s = MathF.Sin(_phase + (Time.Time * frequency * MathF.Tau));
        var k = (s * 0.5f) + 0.5f;
        Transform.LocalScale = _baseScale * (1f + (scaleAmount * s));
        if (_renderer is not null)
        {
            var material = _renderer.Material;
            material.Color = material.Color.WithAlpha(alphaMin + ((alphaMax - alphaMin) * k));
        }
    }
}

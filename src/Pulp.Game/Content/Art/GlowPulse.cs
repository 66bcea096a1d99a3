using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Breathes a glow or flickers a spark: scales its object and fades its own material's alpha on a sine.</summary>
public sealed class GlowPulse : Behaviour
{
    public float frequency = 1.5f;
    public float scaleAmount = 0.12f;
    public float alphaMin = 0.45f;
    public float alphaMax = 0.9f;

    private Material? _material;
    private System.Numerics.Vector3 _baseScale;
    private float _phase;

    protected override void Awake()
    {
        // The own copy is made as the pooled object is built, not at its first launch.
        _material = GetComponent<MeshRenderer>()?.Material;
        _baseScale = Transform.LocalScale;

        // Copies of one template start out of step, so a salvo of bombs does not pulse in unison;
        // the step comes from the copy's place among the roots, so a seeded run pulses the same way again.
        _phase = ((Transform.Root.SiblingIndex * 389) & 1023) / 1023f * MathF.Tau;
    }

    protected override void Update()
    {
        var s = MathF.Sin(_phase + (Time.Time * frequency * MathF.Tau));
        var k = (s * 0.5f) + 0.5f;
        Transform.LocalScale = _baseScale * (1f + (scaleAmount * s));
        if (_material is not null)
        {
            _material.Color = _material.Color.WithAlpha(alphaMin + ((alphaMax - alphaMin) * k));
        }
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A quick flash: full at once, then thinning and fading out over its life, then gone.</summary>
public sealed class FlashFade : Behaviour
{
    public float lifetime = 0.22f;

    private Material? material;
    private float age;
    private float startAlpha;
    private Vector3 startScale;

    protected override void Start()
    {
        var r = GetComponentInChildren<Renderer>();
        material = r?.Material;
        startAlpha = material?.Color.A ?? 1f;
        startScale = Transform.LocalScale;
        age = 0f;
        Destroy(SceneObject, lifetime);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var k = 1f - Math.Clamp(age / lifetime, 0f, 1f);
        if (material is not null)
        {
            material.Color = material.Color.WithAlpha(startAlpha * k);
        }

        // Thins across the cut while it keeps its length.
        Transform.LocalScale = new Vector3(startScale.X * (0.35f + (0.65f * k)), startScale.Y, startScale.Z);
    }
}

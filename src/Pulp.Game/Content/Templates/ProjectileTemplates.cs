/*
 * Builds bombs and bananas on demand: each template holds a lambda that makes a new object in the
 * world it is given. Both builders start from Root, which sets up what the two families share,
 * then add their own collider and art. Of picks a template by the number behind its type.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bombs and power-up bananas, one template per <see cref="ObjectType"/>, tagged "BombOrPowerUp"
/// on the sliceable layer. Their reactions join them with the slicing code.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Entries must stand in the numeric order of ObjectType, because Of indexes by the cast value;
    /// a swapped pair would hand out the wrong object without an error.
    /// </summary>
    private static readonly Template[] Templates =
    [
        new("TwoTimesScoreBanana", w => Banana(w, ObjectType.TwoTimesScoreBanana)),
        new("FrenzyBanana", w => Banana(w, ObjectType.FrenzyBanana)),
        new("FreezeBanana", w => Banana(w, ObjectType.FreezeBanana)),
        new("MinusTenBomb", w => Bomb(w, ObjectType.MinusTenBomb)),
        new("GameOverBomb", w => Bomb(w, ObjectType.GameOverBomb)),
    ];

    /// <summary>
    /// A value outside the table, such as a negative one, throws IndexOutOfRangeException.
    /// </summary>
    public static Template Of(ObjectType type) => Templates[(int)type];

    private static SceneObject Root(World world, ObjectType type)
    {
        var root = world.CreateObject(type.ToString());
        root.Tag = Tags.BombOrPowerUp;
        root.Layer = GameLayers.Sliceable;
        root.AddComponent<Rigidbody>();
        // Runs before the collider and art exist, so it cannot look for them on the root yet.
        CuttingParts.AttachToProjectile(root, type);
        return root;
    }

    private static SceneObject Bomb(World world, ObjectType type)
    {
        var root = Root(world, type);
        root.AddComponent<SphereCollider>().Radius = ProjectileArt.BombRadius;
        if (type == ObjectType.GameOverBomb)
        {
            ArtParts.Attach(root, ProjectileArt.GameOverGlow).SceneObject.AddComponent<GlowPulse>();
        }

        ArtParts.AttachAll(root, ProjectileArt.BombBase);
        if (type == ObjectType.MinusTenBomb)
        {
            ArtParts.Attach(root, ProjectileArt.MinusTenBand);
            ArtParts.Attach(root, ProjectileArt.MinusTenLabel);
        }
        else
        {
            // Reached by any type but MinusTenBomb, so a new bomb type would get the cross unless
            // it has its own branch.
            ArtParts.Attach(root, ProjectileArt.GameOverCross);
        }

        var spark = ArtParts.Attach(root, ProjectileArt.Spark).SceneObject.AddComponent<GlowPulse>();
        spark.frequency = 9f;
        spark.scaleAmount = 0.3f;
        spark.alphaMin = 0.6f;
        spark.alphaMax = 1f;
        return root;
    }

    private static SceneObject Banana(World world, ObjectType type)
    {
        var root = Root(world, type);
        var capsule = root.AddComponent<CapsuleCollider>();
        // The radius adds a fixed 0.4 to the art's thickness, so 0.3 would give 0.7; the height
        // gets no such margin.
        capsule.Radius = ProjectileArt.BananaThickness + 0.4f;
        capsule.Height = ProjectileArt.BananaLength;
        capsule.Direction = Axis.X;
        var halo = ArtParts.Attach(root, ProjectileArt.BananaHalo(type)).SceneObject.AddComponent<GlowPulse>();
        halo.frequency = 1.1f;
        halo.scaleAmount = 0.08f;
        halo.alphaMin = 0.55f;
        halo.alphaMax = 0.85f;
        ArtParts.Attach(root, ProjectileArt.Banana);
        return root;
    }
}

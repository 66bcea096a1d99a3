using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The fruit the pools are filled from: a lit body with its details, a rigid body, and a collider on
/// the sliceable layer, tagged "Fruit". The cutting components join them with the slicing code.
/// </summary>
public static class FruitTemplates
{
    private static readonly Template[] Templates = CreateAll();

    public static Template Of(FruitKind kind) => Templates[(int)kind];

    public static IReadOnlyList<Template> All => Templates;

    private static Template[] CreateAll()
    {
        var kinds = Enum.GetValues<FruitKind>();
        var list = new Template[kinds.Length];
        foreach (var kind in kinds)
        {
            list[(int)kind] = new Template(kind.ToString(), w => Build(w, kind));
        }

        return list;
    }

    private static SceneObject Build(World world, FruitKind kind)
    {
        var look = FruitArt.Of(kind);
        var root = world.CreateObject(look.Name);
        root.Tag = Tags.fruitTag;
        root.Layer = GameLayers.Sliceable;
        var body = root.AddComponent<Rigidbody>();

        // A steady tumble that lasts the whole flight; each kind turns its own way.
        body.AngularDrag = 0f;
        body.AngularVelocity = SpinOf(kind);
        if (look.CapsuleLength > 0f)
        {
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.Radius = look.Radius;
            capsule.Height = look.CapsuleLength;
            capsule.Direction = Axis.X;
        }
        else
        {
            root.AddComponent<SphereCollider>().Radius = look.Radius;
        }

        ArtParts.AttachAll(root, look.Parts);
        CuttingParts.AttachToFruit(root, kind);
        return root;
    }

    private static Vector3 SpinOf(FruitKind kind)
    {
        var i = (int)kind;
        var sign = (i & 1) == 0 ? 1f : -1f;
        return new Vector3(0.35f * sign, 0.9f + (0.15f * i), 1.2f * sign);
    }
}

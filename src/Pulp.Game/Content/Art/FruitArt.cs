using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The fruit kinds the game throws, in the order of their pools.</summary>
public enum FruitKind
{
    Watermelon,
    Orange,
    Apple,
    Lemon,
    Kiwi,
    Plum,
}

/// <summary>One visible piece of a fruit, bomb or banana: a shared mesh and material at a local pose.</summary>
internal readonly record struct ArtPart(string Name, Mesh Mesh, Material Material, Vector3 Position, Quaternion Rotation);

/// <summary>How a fruit kind looks and how big it is. Meshes, textures and materials are made once and shared by every copy.</summary>
internal sealed class FruitLook
{
    public required FruitKind Kind { get; init; }

    public required float Radius { get; init; }

    /// <summary>Capsule length along x for the long fruit; 0 for a sphere collider.</summary>
    public float CapsuleLength { get; init; }

    public required Color Skin { get; init; }

    public required Color Flesh { get; init; }

    public required Color Juice { get; init; }

    public required ArtPart[] Parts { get; init; }

    public string Name => Kind.ToString();
}

/// <summary>The six fruit, after the stage's look notes: each recognisable by outline, colour and skin.</summary>
internal static class FruitArt
{
    private static readonly Lazy<FruitLook[]> Looks = new(CreateAll);

    public static FruitLook Of(FruitKind kind) => Looks.Value[(int)kind];

    public static IReadOnlyList<FruitLook> All => Looks.Value;

    private static FruitLook[] CreateAll() =>
    [
        Watermelon(), Orange(), Apple(), Lemon(), Kiwi(), Plum(),
    ];

    private static Material Skin(Texture2D texture, float specular, float gloss, float rim)
    {
        texture.Apply();
        return new Material(Shader.Lit)
        {
            Name = texture.Name,
            Color = Color.White,
            MainTexture = texture,
            Specular = specular,
            Glossiness = gloss,
            Rim = rim,
        };
    }

    private static Material Plain(Color color, float specular = 0.2f, float gloss = 16f) =>
        new(Shader.Lit) { Color = color, Specular = specular, Glossiness = gloss, Rim = 0.3f };

    private static FruitLook Watermelon()
    {
        var dark = new Color(0.09f, 0.3f, 0.1f);
        var pale = new Color(0.42f, 0.62f, 0.28f);
        var t = SkinPainter.New(256, 128, "WatermelonSkin", dark);
        TexturePainter.Stripes(t, dark, pale, 9, 0.28f, 0.06f);
        SkinPainter.Mottle(t, 11, 8f, 0.12f);
        SkinPainter.Ends(t, new Color(0.2f, 0.36f, 0.14f), 0.08f);

        // Built with its stripes pole to pole, then laid on its side so it reads as a long melon. The
        // part is turned, not the mesh: an untouched ellipsoid is drawn as one quad.
        var body = MeshFactory.Ellipsoid(new Vector3(8.4f, 10.2f, 8.4f), 40, 20, "Watermelon");
        return new FruitLook
        {
            Kind = FruitKind.Watermelon,
            Radius = 9f,
            CapsuleLength = 20f,
            Skin = dark,
            Flesh = new Color(0.9f, 0.16f, 0.2f),
            Juice = new Color(0.86f, 0.08f, 0.14f),
            Parts = [new ArtPart("Body", body, Skin(t, 0.45f, 28f, 0.4f), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(90f)))],
        };
    }

    private static FruitLook Orange()
    {
        var skin = new Color(1f, 0.55f, 0.06f);
        var t = SkinPainter.New(128, 64, "OrangeSkin", skin);
        TexturePainter.Dimples(t, new SeededRandom(21), 900, 1.6f, 0.22f);
        SkinPainter.Mottle(t, 22, 6f, 0.06f);
        var body = MeshFactory.Sphere(6f, 36, 18);
        var stem = MeshFactory.Sphere(0.9f, 10, 6);
        return new FruitLook
        {
            Kind = FruitKind.Orange,
            Radius = 6f,
            Skin = skin,
            Flesh = new Color(1f, 0.62f, 0.12f),
            Juice = new Color(1f, 0.58f, 0.05f),
            Parts =
            [
                new ArtPart("Body", body, Skin(t, 0.5f, 20f, 0.45f), Vector3.Zero, Quaternion.Identity),
                new ArtPart("StemDot", stem, Plain(new Color(0.25f, 0.38f, 0.1f)), new Vector3(0f, 5.8f, -0.6f), Quaternion.Identity),
            ],
        };
    }

    private static FruitLook Apple()
    {
        var red = new Color(0.78f, 0.06f, 0.08f);
        var t = SkinPainter.New(128, 64, "AppleSkin", red);
        SkinPainter.Blotch(t, 31, new Color(0.98f, 0.78f, 0.18f), 24f, 0.55f, 0.85f);
        SkinPainter.Mottle(t, 32, 3f, 0.05f);

        // An apple is wider than tall with a dip at the stalk: a sphere squashed and pulled in at the top.
        var body = MeshFactory.Ellipsoid(new Vector3(5.8f, 5.2f, 5.8f), 20, 10, "Apple");
        var v = body.Vertices;
        for (var i = 0; i < v.Length; i++)
        {
            var r = MathF.Sqrt((v[i].X * v[i].X) + (v[i].Z * v[i].Z)) / 5.8f;
            if (v[i].Y > 0f)
            {
                v[i].Y -= 1.4f * MathF.Exp(-r * r * 12f) * (v[i].Y / 5.2f);
            }
        }

        body.RecalculateNormals();
        var stem = MeshFactory.Cylinder(0.35f, 3f, 8);
        var leaf = MeshFactory.Ellipsoid(new Vector3(2.2f, 0.25f, 1.1f), 12, 6, "Leaf");
        return new FruitLook
        {
            Kind = FruitKind.Apple,
            Radius = 5.5f,
            Skin = red,
            Flesh = new Color(0.98f, 0.94f, 0.78f),
            Juice = new Color(0.98f, 0.93f, 0.6f),
            Parts =
            [
                new ArtPart("Body", body, Skin(t, 0.7f, 40f, 0.5f), Vector3.Zero, Quaternion.Identity),
                new ArtPart("Stem", stem, Plain(new Color(0.36f, 0.22f, 0.1f)), new Vector3(0.2f, 4.8f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(-12f))),
                new ArtPart("Leaf", leaf, Plain(new Color(0.22f, 0.55f, 0.16f), 0.3f), new Vector3(1.9f, 5.6f, -0.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(28f))),
            ],
        };
    }

    private static FruitLook Lemon()
    {
        var yellow = new Color(1f, 0.88f, 0.12f);
        var t = SkinPainter.New(128, 64, "LemonSkin", yellow);
        TexturePainter.Dimples(t, new SeededRandom(41), 700, 1.4f, 0.16f);
        SkinPainter.Ends(t, new Color(0.86f, 0.78f, 0.1f), 0.1f);

        // An oval with a small tip at each end. The oval is an untouched ellipsoid laid on its side,
        // so it is drawn as one card; only the tips are triangles, where they stand out of it.
        var body = MeshFactory.Ellipsoid(new Vector3(LemonRadius, LemonHalfLength * LemonOval, LemonRadius), 20, 14, "Lemon");
        var tip = LemonTip();
        var skin = Skin(t, 0.55f, 26f, 0.4f);
        var tipAt = LemonHalfLength - (LemonTipLength * 0.5f);
        return new FruitLook
        {
            Kind = FruitKind.Lemon,
            Radius = 5f,
            CapsuleLength = 12f,
            Skin = yellow,
            Flesh = new Color(1f, 0.96f, 0.55f),
            Juice = new Color(1f, 0.92f, 0.25f),
            Parts =
            [
                new ArtPart("Body", body, skin, Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(90f))),
                new ArtPart("TipA", tip, skin, new Vector3(tipAt, 0f, 0f), Quaternion.Identity),
                new ArtPart("TipB", tip, skin, new Vector3(-tipAt, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)),
            ],
        };
    }

    private const float LemonRadius = 4.8f;
    private const float LemonHalfLength = 6.5f;

    // The oval ends short of the full length; a nipple at each end makes up the rest.
    private const float LemonOval = 0.84f;
    private const float LemonTipLength = 1.5f;

    // The tip as a short lathe out to the lemon's end, its normals leaning with the taper so it
    // shades as the end of the fruit rather than as a peg.
    private static Mesh LemonTip()
    {
        const float from = LemonHalfLength - LemonTipLength;
        var tip = MeshTools.Lathe(LemonTipLength, s => LemonProfile(from + (s * LemonTipLength)), 3, 10, "LemonTip");
        var v = tip.Vertices;
        var n = tip.Normals;
        for (var i = 0; i < v.Length; i++)
        {
            // The skin's end band, as the oval wears at its ends: the dimples squeezed onto the
            // tip only flickered.
            tip.Uvs[i] = new Vector2(tip.Uvs[i].X, 0.985f);
            if (MathF.Abs(n[i].X) > 0.99f)
            {
                continue;
            }

            var x = from + (LemonTipLength * 0.5f) + v[i].X;
            var slope = (LemonProfile(x + 0.01f) - LemonProfile(x - 0.01f)) / 0.02f;
            n[i] = Vector3.Normalize(n[i] - (slope * Vector3.UnitX));
        }

        tip.MarkChanged();
        return tip;
    }

    // The lemon's radius at a distance x from its middle along its length.
    private static float LemonProfile(float x)
    {
        var u = x / (LemonHalfLength * LemonOval);
        var oval = LemonRadius * MathF.Sqrt(MathF.Max(0f, 1f - (u * u)));
        var beyond = MathF.Abs(u) - 0.8f;
        var tip = beyond > 0f ? 1.5f * MathF.Max(0f, 1f - (beyond / 0.42f)) : 1.5f;
        return MathF.Max(oval, tip);
    }

    private static FruitLook Kiwi()
    {
        var brown = new Color(0.4f, 0.26f, 0.12f);
        var t = SkinPainter.New(128, 64, "KiwiSkin", brown);
        TexturePainter.Dimples(t, new SeededRandom(51), 2600, 1.1f, 0.35f);
        SkinPainter.Mottle(t, 52, 4f, 0.14f);

        // Fuzz converges into streaks at the ends; a plain tone there reads as a soft tip instead.
        SkinPainter.Ends(t, new Color(0.34f, 0.22f, 0.1f), 0.12f);

        // Egg-shaped: fuller at one end.
        var body = MeshTools.Lathe(
            11.4f,
            s =>
            {
                var x = (s * 2f) - 1f;
                var egg = 4.7f * MathF.Sqrt(MathF.Max(0f, 1f - (x * x))) * (1f + (0.12f * x));
                return egg;
            },
            16,
            12,
            "Kiwi");
        return new FruitLook
        {
            Kind = FruitKind.Kiwi,
            Radius = 5f,
            CapsuleLength = 10f,
            Skin = brown,
            Flesh = new Color(0.45f, 0.78f, 0.12f),
            Juice = new Color(0.5f, 0.85f, 0.2f),
            Parts = [new ArtPart("Body", body, Skin(t, 0.05f, 6f, 0.3f), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MeshTools.Deg(20f)))],
        };
    }

    private static FruitLook Plum()
    {
        var purple = new Color(0.3f, 0.07f, 0.3f);
        var t = SkinPainter.New(128, 64, "PlumSkin", purple);
        SkinPainter.Blotch(t, 61, new Color(0.55f, 0.42f, 0.62f), 10f, 0.5f, 0.55f);
        SkinPainter.Mottle(t, 62, 3f, 0.08f);

        // A plum has a seam down one side. It is painted as shade rather than pressed into the
        // mesh, so the body stays an untouched ellipsoid and is drawn as one card; the groove was
        // a third of a unit deep, too shallow to show in the outline.
        SkinPainter.Seam(t, 0.75f, 60f, 0.45f);
        var body = MeshFactory.Ellipsoid(new Vector3(4.4f, 4.8f, 4.5f), 18, 10, "Plum");
        var stem = MeshFactory.Cylinder(0.25f, 1.6f, 6);
        return new FruitLook
        {
            Kind = FruitKind.Plum,
            Radius = 4.5f,
            Skin = purple,
            Flesh = new Color(0.95f, 0.72f, 0.15f),
            Juice = new Color(0.55f, 0.1f, 0.45f),
            Parts =
            [
                new ArtPart("Body", body, Skin(t, 0.15f, 10f, 0.8f), Vector3.Zero, Quaternion.Identity),
                new ArtPart("Stem", stem, Plain(new Color(0.35f, 0.26f, 0.12f)), new Vector3(0f, 5f, 0f), Quaternion.Identity),
            ],
        };
    }
}

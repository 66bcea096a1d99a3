using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What a fruit's cut looks like: its size, skin, flesh and juice.</summary>
public sealed class CutLook
{
    public required string Name { get; init; }

    /// <summary>Radii on x, y and z (a round fruit has all three equal).</summary>
    public required Vector3 Radii { get; init; }

    public required Material Skin { get; init; }

    public required Color Flesh { get; init; }

    public required Color SkinColor { get; init; }

    public required Color Juice { get; init; }

    public required FleshStyle Style { get; init; }
}

/// <summary>
/// The templates a cut spawns: per fruit its four kinds of debris, its splatters and its juice
/// burst; for every fruit the four slash flashes. Meshes, textures and materials are made once.
/// </summary>
public static class FruitCutArt
{
    /// <summary>How fast the halves part, in units per second.</summary>
    public const float PartingSpeed = 22f;

    public const float DebrisLife = 2.6f;
    public const float SplatterHold = 3f;

    /// <summary>Separation axes of the halves per debris index: a vertical cut parts them sideways.</summary>
    private static readonly Vector2[] PartingAxes =
    [
        new(1f, 0f),
        new(0f, 1f),
        new(0.7071f, -0.7071f),
        new(0.7071f, 0.7071f),
    ];

    /// <summary>The slash's turn about z per debris index: along the cut.</summary>
    private static readonly float[] SlashAngles = [0f, 90f, -45f, 45f];

    private static readonly Lazy<Template[]> SharedSlashes = new(CreateSlashes);
    private static readonly Lazy<Texture2D[]> SplatterShapes = new(() =>
    [
        FleshPainter.Splatter(101, "Splatter0"),
        FleshPainter.Splatter(202, "Splatter1"),
        FleshPainter.Splatter(303, "Splatter2"),
        FleshPainter.Splatter(404, "Splatter3"),
    ]);

    private static readonly Lazy<Texture2D> Droplet = new(() => TexturePainter.SoftCircle(32, 0.55f));

    private const int HalfSegments = 24;

    /// <summary>The four slash flashes, indexed by debris index.</summary>
    public static IReadOnlyList<Template> Slashes => SharedSlashes.Value;

    /// <summary>Debris for debris index 0..3: two halves with flesh caps, parting across the cut.</summary>
    public static Template[] Debris(CutLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        // Halves fly in crowds: as few triangles as keep the rim round at full-HD size.
        var dome = MeshFactory.HalfEllipsoid(look.Radii, HalfSegments, 5, capped: false, name: look.Name + "HalfSkin");
        var cap = Cap(look.Radii, look.Name + "Cap");
        var flesh = new Material(Shader.Lit)
        {
            Name = look.Name + "Flesh",
            MainTexture = FleshPainter.Flesh(look.Style, look.Flesh, look.SkinColor, look.Name + "FleshFace"),
            Specular = 0.5f,
            Glossiness = 30f,
            Rim = 0.2f,
        };
        var result = new Template[4];
        for (var k = 0; k < 4; k++)
        {
            var axis = PartingAxes[k];
            result[k] = new Template($"{look.Name}Debris{k}", w => BuildDebris(w, look, axis, dome, cap, flesh)) { Pooled = true };
        }

        return result;
    }

    /// <summary>Splatters in the fruit's juice, one per shape, each holding and then fading.</summary>
    public static Template[] Splatters(CutLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var quad = MeshFactory.Quad(1f, 1f);
        var shapes = SplatterShapes.Value;
        var result = new Template[shapes.Length];
        var size = 4.4f * MathF.Max(look.Radii.X, look.Radii.Y);
        for (var i = 0; i < shapes.Length; i++)
        {
            var material = new Material(Shader.Unlit)
            {
                Name = $"{look.Name}Splatter{i}",
                MainTexture = shapes[i],
                Color = look.Juice.WithAlpha(0.7f),
                BlendMode = BlendMode.Transparent,
            };
            var scale = size * (0.85f + (0.1f * i));
            result[i] = new Template($"{look.Name}Splatter{i}", w =>
            {
                var obj = w.CreateObject("Splatter");
                obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
                var r = obj.AddComponent<MeshRenderer>();
                r.Mesh = quad;
                r.SharedMaterial = material;
                obj.AddComponent<SplatterFade>().timeBeforeFadeStarts = SplatterHold;
                return obj;
            })
            { Pooled = true };
        }

        return result;
    }

    /// <summary>Droplets of juice thrown out from the cut, falling and fading.</summary>
    public static Template Burst(CutLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var material = new Material(Shader.Unlit)
        {
            Name = look.Name + "Droplet",
            MainTexture = Droplet.Value,
            BlendMode = BlendMode.Transparent,
        };
        var fade = new Gradient(Color.White, Color.White.WithAlpha(0f));
        var juice = look.Juice;
        var radius = MathF.Max(look.Radii.X, look.Radii.Y);
        return new Template(look.Name + "Burst", w =>
        {
            var obj = w.CreateObject("JuiceBurst");
            var ps = obj.AddComponent<ParticleSystem>();
            ps.SharedMaterial = material;
            ps.Loop = false;
            ps.Duration = 0.2f;
            ps.EmissionRate = 0f;
            ps.AddBurst(0f, 32);
            ps.Shape = EmitterShape.Sphere;
            ps.ShapeRadius = radius * 0.4f;
            ps.StartSpeed = new FloatRange(14f, 42f);
            ps.StartLifetime = new FloatRange(0.35f, 0.8f);
            ps.StartSize = new FloatRange(1.1f, 2.6f);
            ps.StartColorMin = juice;
            ps.StartColorMax = Color.Lerp(juice, Color.White, 0.3f);
            ps.ColorOverLifetime = fade;
            ps.Gravity = new Vector3(0f, -70f, 0f);
            ps.Drag = 1.5f;
            obj.AddComponent<DestroyGameObject>().delay = 1.2f;
            return obj;
        })
        { Pooled = true };
    }

    private static SceneObject BuildDebris(World w, CutLook look, Vector2 axis, Mesh dome, Mesh cap, Material flesh)
    {
        var root = w.CreateObject(look.Name + "Debris");
        var gap = 0.12f * look.Radii.X;
        var s = new Vector3(axis, 0f);
        var cutLine = new Vector3(-axis.Y, axis.X, 0f);
        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? 1f : -1f;

            // The dome points away from the cut and leans back, so the flesh faces the camera.
            var up = Vector3.Normalize((sign * s) + new Vector3(0f, 0f, 0.85f));
            var half = root.CreateChild(side == 0 ? "HalfA" : "HalfB", sign * gap * s);
            half.Transform.LocalRotation = MathUtil.LookRotation(cutLine, up);
            var body = half.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.AngularDrag = 0.2f;
            body.AngularVelocity = new Vector3(0f, 0f, sign * 2.4f) + (cutLine * 1.2f);
            var skin = half.AddComponent<MeshRenderer>();
            skin.Mesh = dome;
            skin.SharedMaterial = look.Skin;
            var face = half.CreateChild("Flesh");
            var faceRenderer = face.AddComponent<MeshRenderer>();
            faceRenderer.Mesh = cap;
            faceRenderer.SharedMaterial = flesh;
        }

        var destroy = root.AddComponent<DestroyGameObject>();
        destroy.delay = DebrisLife;
        destroy.destroyChildren = true;

        // One step of force: speed = push × gap × step / mass.
        destroy.pushChildAmount = PartingSpeed / (gap * Clock.FixedDeltaTime);
        return root;
    }

    private static Template[] CreateSlashes()
    {
        var quad = MeshFactory.Quad(1f, 1f);
        var material = new Material(Shader.Unlit)
        {
            Name = "Slash",
            MainTexture = FleshPainter.Streak(),
            Color = new Color(1f, 1f, 1f, 0.95f),
            BlendMode = BlendMode.Additive,
        };
        var result = new Template[4];
        for (var k = 0; k < 4; k++)
        {
            var angle = SlashAngles[k];
            result[k] = new Template($"Slash{k}", w =>
            {
                var obj = w.CreateObject("Slash");
                var streak = obj.CreateChild("Streak");
                streak.Transform.LocalRotation = MathUtil.Euler(0f, 0f, angle);
                streak.Transform.LocalScale = new Vector3(1.6f, 30f, 1f);
                var r = streak.AddComponent<MeshRenderer>();
                r.Mesh = quad;
                r.SharedMaterial = material;
                obj.AddComponent<FlashFade>().lifetime = 0.2f;
                return obj;
            })
            { Pooled = true };
        }

        return result;
    }

    /// <summary>
    /// The flat cut face at y = 0, facing -y, with the flesh texture across it (wound as the engine's
    /// caps are). The rim's corners are joined by halving arcs instead of a fan from the centre: a
    /// software rasteriser shades whole blocks of pixels per triangle, and two dozen slivers meeting
    /// in one point made it shade the middle two dozen times.
    /// </summary>
    private static Mesh Cap(Vector3 radii, string name)
    {
        const int segments = HalfSegments;
        var vertices = new Vector3[segments];
        var normals = new Vector3[segments];
        var uvs = new Vector2[segments];
        var colors = new Color[segments];
        for (var j = 0; j < segments; j++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
            vertices[j] = new Vector3(radii.X * cos, 0f, radii.Z * sin);
            normals[j] = -Vector3.UnitY;
            colors[j] = Color.White;
            uvs[j] = new Vector2(0.5f + (0.5f * cos), 0.5f + (0.5f * sin));
        }

        // Corners taken in rim order keep the fan's winding.
        var indices = new List<int>((segments - 2) * 3);
        var third = segments / 3;
        indices.AddRange([0, third, 2 * third]);
        SplitArc(indices, 0, third, segments);
        SplitArc(indices, third, 2 * third, segments);
        SplitArc(indices, 2 * third, segments, segments);
        return new Mesh(vertices, normals, uvs, colors, [.. indices], name);
    }

    private static void SplitArc(List<int> indices, int from, int to, int segments)
    {
        if (to - from < 2)
        {
            return;
        }

        var mid = (from + to) / 2;
        indices.AddRange([from, mid, to % segments]);
        SplitArc(indices, from, mid, segments);
        SplitArc(indices, mid, to, segments);
    }
}

/*
 * Builds the meshes, materials and textures of bombs and bananas once and hands the same parts to
 * every caller. The first read of any part property runs the Shared constructor, which makes the
 * whole set; later reads only return it. A bomb starts from BombBase and the spark, and its
 * variants add a band with a label or a cross with a glow. Offsets are relative to the shell's
 * centre, with decals on the negative z side and glows on the positive one. Since parts are
 * shared, changing a material or mesh at run time changes every object that uses it.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>How bombs and power-up bananas look. Made once, shared by every copy.</summary>
internal static class ProjectileArt
{
    /// <summary>
    /// The cap, band, label and cross are placed with literal offsets that fit this radius, so they
    /// must be adjusted along with it.
    /// </summary>
    public const float BombRadius = 5.5f;
    public const float BananaLength = 17f;
    public const float BananaThickness = 2.4f;

    /// <summary>
    /// The glow colours are opaque here; Halo sets the alpha it needs.
    /// </summary>
    public static readonly Color FreezeGlow = new(0.55f, 0.85f, 1f);
    public static readonly Color FrenzyGlow = new(1f, 0.25f, 0.85f);
    public static readonly Color DoubleScoreGlow = new(1f, 0.78f, 0.15f);
    public static readonly Color DangerRed = new(0.92f, 0.08f, 0.06f);

    private static readonly Lazy<Shared> Parts = new(() => new Shared());

    /// <summary>The sphere, cap, fuse and spark every bomb has.</summary>
    public static ArtPart[] BombBase => Parts.Value.BombBase;

    public static ArtPart Spark => Parts.Value.Spark;

    public static ArtPart MinusTenBand => Parts.Value.MinusTenBand;

    public static ArtPart MinusTenLabel => Parts.Value.MinusTenLabel;

    public static ArtPart GameOverCross => Parts.Value.GameOverCross;

    public static ArtPart GameOverGlow => Parts.Value.GameOverGlow;

    public static ArtPart Banana => Parts.Value.Banana;

    /// <summary>
    /// Any kind other than freeze or frenzy gets the double-score halo, with no error for a kind
    /// that is not a banana.
    /// </summary>
    public static ArtPart BananaHalo(ObjectType kind) => kind switch
    {
        ObjectType.FreezeBanana => Parts.Value.FreezeHalo,
        ObjectType.FrenzyBanana => Parts.Value.FrenzyHalo,
        _ => Parts.Value.DoubleHalo,
    };

    private sealed class Shared
    {
        public Shared()
        {
            // One soft circle serves the spark, the danger glow and all three halos; only the
            // material colours differ.
            var soft = TexturePainter.SoftCircle(64, 0.15f);
            var body = new Material(Shader.Lit) { Name = "BombShell", Color = new Color(0.07f, 0.07f, 0.09f), Specular = 1.1f, Glossiness = 70f, Rim = 0.5f };
            var metal = new Material(Shader.Lit) { Name = "BombCap", Color = new Color(0.62f, 0.62f, 0.66f), Specular = 0.9f, Glossiness = 40f, Rim = 0.3f };
            var fuse = new Material(Shader.Lit) { Name = "Fuse", Color = new Color(0.72f, 0.6f, 0.42f), Specular = 0.05f, Glossiness = 4f, Rim = 0.2f };
            // The fuse rises from the cap and curls over to the right; the spark sits on its end.
            ReadOnlySpan<Vector3> fusePath = [new(0f, 5.8f, 0f), new(0.15f, 7.2f, 0f), new(0.8f, 8.4f, 0f), new(1.8f, 9.1f, 0f), new(2.7f, 9.3f, 0f)];
            // Radii pair with the path points by index, so both lists must keep the same length.
            ReadOnlySpan<float> fuseRadii = [0.42f, 0.4f, 0.38f, 0.36f, 0.34f];
            var fuseMesh = MeshFactory.Tube(fusePath, fuseRadii, 8, "Fuse");
            // Callers receive this very array, not a copy, so replacing an element would change
            // every bomb.
            BombBase =
            [
                new ArtPart("Shell", MeshFactory.Sphere(BombRadius, 36, 18), body, Vector3.Zero, Quaternion.Identity),
                new ArtPart("Cap", MeshFactory.Cylinder(1.7f, 1.6f, 16), metal, new Vector3(0f, 5.3f, 0f), Quaternion.Identity),
                new ArtPart("Fuse", fuseMesh, fuse, Vector3.Zero, Quaternion.Identity),
            ];
            // Placed just past the fuse's last point (2.7, 9.3) and shifted by -0.8 in z, more
            // than the fuse's 0.34 radius, so the tube does not cut through the quad.
            Spark = new ArtPart("Spark", MeshFactory.Quad(6.5f, 6.5f), Glow(soft, new Color(1f, 0.85f, 0.4f, 1f)), new Vector3(2.9f, 9.35f, -0.8f), Quaternion.Identity);

            var band = new Material(Shader.Lit) { Name = "MinusTenBand", Color = DangerRed, Specular = 0.6f, Glossiness = 30f, Rim = 0.3f };
            // Slightly wider than the shell, 5.62 against 5.5, so the two surfaces do not flicker
            // through each other. The ends lie inside the sphere's outline and are left open.
            MinusTenBand = new ArtPart("Band", MeshFactory.Cylinder(5.62f, 2.8f, 36, capped: false), band, Vector3.Zero, Quaternion.Identity);
            // At 5.7 the label clears the band's 5.62. The quad has the texture's 2:1 shape, so
            // the digits are not stretched.
            MinusTenLabel = new ArtPart("Label", MeshFactory.Quad(7f, 3.5f), Decal(MinusTenTexture()), new Vector3(0f, 0f, -5.7f), Quaternion.Identity);
            // This variant's cross has only the 5.5 shell to clear, so it can sit closer than the
            // label.
            GameOverCross = new ArtPart("Cross", MeshFactory.Quad(7.5f, 7.5f), Decal(CrossTexture()), new Vector3(0f, -0.2f, -5.55f), Quaternion.Identity);
            // The quad is 24 wide against a shell of 11 and lies beyond it at z 6, so the glow
            // shows as a ring around the bomb.
            GameOverGlow = new ArtPart("DangerGlow", MeshFactory.Quad(24f, 24f), Glow(soft, DangerRed.WithAlpha(0.8f)), new Vector3(0f, 0f, 6f), Quaternion.Identity);

            var skin = SkinPainter.New(32, 128, "BananaSkin", new Color(1f, 0.86f, 0.16f));
            // The mottling goes on before the ends are darkened, so the tips blend to an even
            // brown. A cell of 8 fits the 32 pixel width exactly 4 times, and the noise wraps, so
            // no seam shows around the tube.
            SkinPainter.Mottle(skin, 71, 8f, 0.08f);
            // A reach of 0.22 touches the outer 28 of 128 rows at each end, fading from almost
            // full brown at the tip to nothing.
            SkinPainter.Ends(skin, new Color(0.26f, 0.15f, 0.05f), 0.22f);
            skin.Apply();
            var bananaMaterial = new Material(Shader.Lit) { Name = "Banana", Color = Color.White, MainTexture = skin, Specular = 0.45f, Glossiness = 22f, Rim = 0.5f };
            // Only the thickness comes from a constant here; the other dimensions are literals, so
            // changing BananaLength does not reshape this mesh.
            Banana = new ArtPart("Banana", MeshFactory.CurvedTube(10f, 100f, BananaThickness, 0.18f, 28, 14), bananaMaterial, Vector3.Zero, Quaternion.Identity);
            FreezeHalo = Halo(soft, FreezeGlow);
            FrenzyHalo = Halo(soft, FrenzyGlow);
            DoubleHalo = Halo(soft, DoubleScoreGlow);
        }

        public ArtPart[] BombBase { get; }

        public ArtPart Spark { get; }

        public ArtPart MinusTenBand { get; }

        public ArtPart MinusTenLabel { get; }

        public ArtPart GameOverCross { get; }

        public ArtPart GameOverGlow { get; }

        public ArtPart Banana { get; }

        public ArtPart FreezeHalo { get; }

        public ArtPart FrenzyHalo { get; }

        public ArtPart DoubleHalo { get; }

        private static ArtPart Halo(Texture2D soft, Color color) =>
            new("Halo", MeshFactory.Quad(27f, 20f), Glow(soft, color.WithAlpha(0.75f)), new Vector3(0f, 0f, 4f), Quaternion.Identity);

        /// <summary>
        /// Additive blending only brightens what lies behind, so overlapping glows need no dark
        /// edge or sorting among themselves.
        /// </summary>
        private static Material Glow(Texture2D soft, Color color) =>
            new(Shader.Unlit) { Name = "Glow", Color = color, MainTexture = soft, BlendMode = BlendMode.Additive };

        /// <summary>
        /// Transparent blending keeps the painted alpha, so only the sign shows and not its quad.
        /// </summary>
        private static Material Decal(Texture2D texture) =>
            new(Shader.Unlit) { Name = texture.Name, Color = Color.White, MainTexture = texture, BlendMode = BlendMode.Transparent };

        private static Texture2D MinusTenTexture()
        {
            var t = SkinPainter.New(128, 64, "MinusTen", Color.Clear);
            var white = Color.White;
            var outline = new Color(0.05f, 0.02f, 0.02f);
            // The dark shapes are all drawn before the white ones, so no outline can cut into a
            // neighbouring white stroke. Widths of 13 and 8 leave a border of 2.5 pixels on each
            // side.
            for (var pass = 0; pass < 2; pass++)
            {
                var c = pass == 0 ? outline : white;
                var w = pass == 0 ? 13f : 8f;
                SkinPainter.Line(t, 14, 32, 36, 32, w, c);
                SkinPainter.Line(t, 56, 12, 56, 52, w, c);
                SkinPainter.Line(t, 56, 52, 48, 46, w, c);
                Ellipse(t, 92, 32, 15, 20, w, c);
            }

            t.WrapMode = WrapMode.Clamp;
            t.Apply();
            return t;
        }

        private static Texture2D CrossTexture()
        {
            var t = SkinPainter.New(64, 64, "DangerCross", Color.Clear);
            // Both dark bars come first; otherwise the second one's border would cross the first
            // red bar in the middle.
            SkinPainter.Line(t, 12, 12, 52, 52, 15f, new Color(0.25f, 0f, 0f));
            SkinPainter.Line(t, 12, 52, 52, 12, 15f, new Color(0.25f, 0f, 0f));
            SkinPainter.Line(t, 12, 12, 52, 52, 10f, DangerRed);
            SkinPainter.Line(t, 12, 52, 52, 12, 10f, DangerRed);
            t.WrapMode = WrapMode.Clamp;
            t.Apply();
            return t;
        }

        /// <summary>
        /// Approximates the ring with 28 chords. Each starts where the last one ended, and the
        /// round line ends fill the joints.
        /// </summary>
        private static void Ellipse(Texture2D t, float cx, float cy, float rx, float ry, float width, Color c)
        {
            const int Steps = 28;
            for (var i = 0; i < Steps; i++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * i / Steps);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / Steps);
                SkinPainter.Line(t, cx + (rx * c0), cy + (ry * s0), cx + (rx * c1), cy + (ry * s1), width, c);
            }
        }
    }
}

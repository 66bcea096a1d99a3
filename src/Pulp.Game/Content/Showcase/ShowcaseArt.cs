/*
 * Makes a set of fruit meshes and painted textures in its constructor and exposes them as
 * read-only properties. Each texture helper creates a texture, writes its pixels and calls Apply
 * before returning it. The peel, plank and splat painters draw from the one RandomSource passed
 * in, so their order in the constructor affects the result.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Textures and meshes of the showcase, painted in code once per scene build.</summary>
internal sealed class ShowcaseArt
{
    /// <summary>
    /// Orange, Lemon, Planks and Splat use the random source in that order. Moving or adding one
    /// shifts the numbers that the later ones receive, and so their look.
    /// </summary>
    public ShowcaseArt(RandomSource random)
    {
        Sphere = MeshFactory.Sphere(1f, 20, 12);
        Half = MeshFactory.HalfEllipsoid(new Vector3(1f, 0.9f, 1f), 28, 8, capped: false);
        Cap = MeshFactory.Disc(1f, 28);
        Banana = MeshFactory.CurvedTube(9f, 110f, 1.6f, 0.22f);
        Melon = Stripes();
        Orange = Dimpled(new Color(1f, 0.55f, 0.08f), random);
        Plum = Gradient(new Color(0.25f, 0.05f, 0.3f), new Color(0.5f, 0.2f, 0.55f));
        Lemon = Dimpled(new Color(1f, 0.9f, 0.2f), random);
        BananaSkin = BananaTexture();
        MelonFlesh = Flesh();
        Planks = PlankTexture(random);
        Splat = SplatTexture(random);
    }

    public Mesh Sphere { get; }

    public Mesh Half { get; }

    public Mesh Cap { get; }

    public Mesh Banana { get; }

    public Texture2D Melon { get; }

    public Texture2D Orange { get; }

    public Texture2D Plum { get; }

    public Texture2D Lemon { get; }

    public Texture2D BananaSkin { get; }

    public Texture2D MelonFlesh { get; }

    public Texture2D Planks { get; }

    public Texture2D Splat { get; }

    private static Texture2D Stripes()
    {
        var t = new Texture2D(128, 64, "MelonSkin");
        TexturePainter.Stripes(t, new Color(0.08f, 0.32f, 0.1f), new Color(0.45f, 0.7f, 0.3f), 9, 0.35f, 0.08f);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Fill comes first because it sets every pixel; run after the dimples, it would wipe them out.
    /// </summary>
    private static Texture2D Dimpled(Color skin, RandomSource random)
    {
        var t = new Texture2D(128, 64, "Peel");
        t.Fill(skin);
        TexturePainter.Dimples(t, random, 260, 2.2f, 0.18f);
        t.Apply();
        return t;
    }

    /// <summary>
    /// Colour varies only with height, so a width of four pixels is enough.
    /// </summary>
    private static Texture2D Gradient(Color bottom, Color top)
    {
        var t = new Texture2D(4, 64, "Gradient");
        TexturePainter.VerticalGradient(t, bottom, top);
        t.Apply();
        return t;
    }

    // v runs tip to tip along the tube: brown at both ends, yellow between.
    private static Texture2D BananaTexture()
    {
        var t = new Texture2D(8, 64, "BananaSkin");
        var yellow = new Color(1f, 0.86f, 0.2f);
        var brown = new Color(0.35f, 0.22f, 0.08f);
        for (var y = 0; y < t.Height; y++)
        {
            // Dividing by Height - 1 makes the first row exactly 0 and the last exactly 1, so both
            // tips reach full brown.
            var v = y / (float)(t.Height - 1);
            // Is 1 at either end and falls to 0 a twelfth of the way in. Row 3 of 64 has v = 0.048
            // and is 43% brown; from row 6 the skin is plain yellow.
            var tip = MathF.Max(0f, 1f - (MathF.Min(v, 1f - v) * 12f));
            for (var x = 0; x < t.Width; x++)
            {
                t.SetPixel(x, y, Color.Lerp(yellow, brown, tip));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D Flesh()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "MelonFlesh");
        var red = new Color(0.93f, 0.2f, 0.25f);
        var white = new Color(0.9f, 0.95f, 0.8f);
        var green = new Color(0.1f, 0.4f, 0.12f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre and scales so that the texture's edge is at
                // about 1. Corners go beyond 1 and turn green with the rind.
                var dx = (x + 0.5f - (size / 2f)) / (size / 2f);
                var dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var c = d > 0.92f ? green : d > 0.82f ? white : red;
                var angle = MathF.Atan2(dy, dx);
                // The sine of six times the angle peaks in size twelve times a turn, which gives
                // twelve seeds between radius 0.45 and 0.55, well inside the red.
                var seedRing = MathF.Abs(d - 0.5f) < 0.05f && MathF.Abs(MathF.Sin(angle * 6f)) > 0.93f;
                t.SetPixel(x, y, seedRing ? new Color(0.05f, 0.03f, 0.03f) : c);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D PlankTexture(RandomSource random)
    {
        var t = new Texture2D(256, 128, "Planks");
        const int planks = 5;
        var plankHeight = t.Height / planks;
        for (var p = 0; p < planks; p++)
        {
            // Tone and phase are drawn once per plank, so boards differ in brightness and grain
            // while each stays even within itself.
            var tone = 0.75f + (0.25f * random.Value);
            var phase = random.Value * 10f;
            for (var y = p * plankHeight; y < (p + 1) * plankHeight; y++)
            {
                for (var x = 0; x < t.Width; x++)
                {
                    var grain = 0.85f + (0.15f * MathF.Sin((x * 0.05f) + (MathF.Sin((y * 0.4f) + phase) * 2f)));
                    // Darkens the first two rows of each plank; with 25 rows a plank, the third
                    // has its seam at rows 50 and 51.
                    var seam = y == p * plankHeight || y == (p * plankHeight) + 1 ? 0.45f : 1f;
                    var k = tone * grain * seam;
                    t.SetPixel(x, y, new Color(0.42f * k, 0.26f * k, 0.14f * k));
                }
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D SplatTexture(RandomSource random)
    {
        const int size = 64;
        var t = new Texture2D(size, size, "Splat");
        // Starts as fully transparent white, because Blob only raises alpha and compares against
        // what is already there.
        t.Fill(new Color(1f, 1f, 1f, 0f));
        Blob(t, size / 2f, size / 2f, size * 0.28f);
        for (var i = 0; i < 7; i++)
        {
            var a = random.Value * MathF.PI * 2f;
            // Droplets sit 19.2 to 26.9 pixels from the middle, beyond the central blob's radius
            // of 17.9.
            var d = size * (0.3f + (0.12f * random.Value));
            Blob(t, (size / 2f) + (MathF.Cos(a) * d), (size / 2f) + (MathF.Sin(a) * d), size * (0.04f + (0.05f * random.Value)));
        }

        t.Apply();
        return t;
    }

    private static void Blob(Texture2D t, float cx, float cy, float r)
    {
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                // Gives a soft edge one pixel wide: alpha is 1 up to half a pixel inside the
                // radius, 0.5 on it and 0 half a pixel outside.
                var a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                // Keeps the larger alpha, so a droplet's soft edge cannot cut into a blob painted
                // earlier.
                if (a > t.GetPixel(x, y).A)
                {
                    t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
                }
            }
        }
    }
}

/*
 * Paints the wooden backdrop and three interface pictures pixel by pixel, without image files.
 * Each is made on the first read of its property and kept, independently of the others. The planks
 * come from seeded noise in SkinPainter, so they look the same in every run. The pineapple and the
 * cross are layered from thick lines, where later strokes cover earlier ones, and the panel is
 * computed directly as an alpha shape.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The play area's backdrop and the game scene's interface pictures, painted once.</summary>
internal static class StageArt
{
    private static readonly Lazy<Texture2D> PlanksTexture = new(PaintPlanks);
    private static readonly Lazy<Sprite> PineappleSprite = new(() => Sprite.Create(PaintPineapple(), 100f));
    private static readonly Lazy<Sprite> CrossSprite = new(() => Sprite.Create(PaintCross(), 100f));
    private static readonly Lazy<Sprite> PanelSprite = new(() => Sprite.Create(PaintPanel(), 100f));

    /// <summary>Warm wooden planks, dark enough that fruit and juice read on them.</summary>
    public static Texture2D Planks => PlanksTexture.Value;

    public static Sprite Pineapple => PineappleSprite.Value;

    /// <summary>A white cross, tinted blue or red by the image that shows it.</summary>
    public static Sprite Cross => CrossSprite.Value;

    /// <summary>A white rounded panel, tinted by its image.</summary>
    public static Sprite Panel => PanelSprite.Value;

    private static Texture2D PaintPlanks()
    {
        const int W = 512;
        const int H = 256;
        // Inside this method the name hides the Planks property. tones is indexed by plank number,
        // so it needs at least this many entries.
        const int Planks = 7;
        var t = new Texture2D(W, H, "Planks");
        var tones = new[]
        {
            new Color(0.36f, 0.22f, 0.12f), new Color(0.31f, 0.19f, 0.1f), new Color(0.39f, 0.25f, 0.14f),
            new Color(0.33f, 0.2f, 0.11f), new Color(0.37f, 0.23f, 0.12f), new Color(0.3f, 0.18f, 0.1f),
            new Color(0.35f, 0.22f, 0.13f),
        };
        var plankWidth = W / (float)Planks;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Each plank is 512 / 7, about 73.1 pixels wide; the Min keeps a rounded-up
                // quotient from indexing past the last tone.
                var p = Math.Min((int)(x / plankWidth), Planks - 1);
                var local = (x - (p * plankWidth)) / plankWidth;

                // Grain: stretched noise running along the plank, with a few darker streaks.
                var grain = SkinPainter.Noise(100 + p, x * 6f, y * 0.35f, 16f, 1 << 20);
                // The noise is squeezed across x and stretched along y, so a streak is about 8
                // pixels wide and 150 long. Adding p to the seed gives every plank its own
                // pattern, and the huge wrap count keeps it from repeating.
                var streak = SkinPainter.Noise(200 + p, x * 1.5f, y * 0.08f, 12f, 1 << 20);
                // Streaks darken only where their noise passes 0.6. Together the terms keep k
                // between 0.64 and 1.12.
                var k = 0.82f + (0.3f * grain) - (0.18f * MathF.Max(0f, streak - 0.6f) * 2.5f);
                var edge = MathF.Min(local, 1f - local) * plankWidth;
                // Darkens the joint between planks. The factor is 0.35 at the seam and reaches 1
                // at 2.5 pixels, so the shade ends without a visible step.
                if (edge < 2.5f)
                {
                    k *= 0.35f + (0.26f * edge);
                }

                var c = tones[p] * k;

                // A soft vignette keeps the eye on the middle.
                var vx = (x / (float)W) - 0.5f;
                var vy = (y / (float)H) - 0.5f;
                // Brightness is 1 in the centre and about 0.48 in the corners: 1 - 0.55 * (0.4 +
                // 0.55).
                var v = 1f - (0.55f * ((vx * vx * 1.6f) + (vy * vy * 2.2f)));
                t.SetPixel(x, y, new Color(c.R * v, c.G * v, c.B * v, 1f));
            }
        }

        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }

    private static Texture2D PaintPineapple()
    {
        var t = SkinPainter.New(128, 128, "Pineapple", Color.Clear);
        var leaf = new Color(0.2f, 0.62f, 0.2f);
        // The leaves go first, so the body painted next covers their lower ends.
        SkinPainter.Line(t, 64, 80, 64, 122, 12f, leaf);
        SkinPainter.Line(t, 64, 80, 42, 116, 11f, leaf);
        SkinPainter.Line(t, 64, 80, 86, 116, 11f, leaf);
        SkinPainter.Line(t, 64, 80, 30, 102, 9f, leaf);
        SkinPainter.Line(t, 64, 80, 98, 102, 9f, leaf);
        var outline = new Color(0.35f, 0.2f, 0.02f);
        // First the dark body, then a yellow one 4 pixels narrower at its widest on each side,
        // which leaves the dark rim.
        for (var i = 0; i < 2; i++)
        {
            var r = i == 0 ? 34f : 30f;
            var c = i == 0 ? outline : new Color(1f, 0.74f, 0.12f);
            // The body is stacked from horizontal lines. They are 3 thick and 2 apart, so they
            // overlap and leave no gaps.
            for (var y = 12; y <= 78; y += 2)
            {
                var s = (y - 45f) / 36f;
                // Half the ellipse's width at this row, for a centre at y 45 and a half height of
                // 36: row 45 gives the full r, row 12 about 0.4 of it.
                var half = r * MathF.Sqrt(MathF.Max(0f, 1f - (s * s)));
                SkinPainter.Line(t, 64 - half, y, 64 + half, y, 3f, c);
            }
        }

        var diamond = new Color(0.72f, 0.45f, 0.05f);
        // Seven lines each way, 12 pixels apart. The outer ones run past the body and count on the
        // trimming below.
        for (var d = -3; d <= 3; d++)
        {
            SkinPainter.Line(t, 36 + (d * 12), 18, 80 + (d * 12), 76, 2.5f, diamond);
            SkinPainter.Line(t, 92 + (d * 12), 18, 48 + (d * 12), 76, 2.5f, diamond);
        }

        // Trim the lattice to the fruit's outline.
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var s = (y - 45f) / 36f;
                var dx = (x - 64f) / 34f;
                // The ellipse ends at y 81, so rows from 82 up hold only leaves and must be left
                // alone.
                if (y < 82 && (dx * dx) + (s * s) > 1f)
                {
                    t.SetPixel(x, y, Color.Clear);
                }
            }
        }

        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }

    private static Texture2D PaintCross()
    {
        var t = SkinPainter.New(64, 64, "Cross", Color.Clear);
        var shadow = new Color(0f, 0f, 0f, 0.7f);
        // Both shadow bars are drawn before the white ones, wider and moved 2 pixels right and
        // down, so the white cross stays unbroken and keeps a dark edge on any background.
        SkinPainter.Line(t, 14, 12, 52, 50, 16f, shadow);
        SkinPainter.Line(t, 14, 50, 52, 12, 16f, shadow);
        SkinPainter.Line(t, 12, 14, 50, 52, 11f, Color.White);
        SkinPainter.Line(t, 12, 52, 50, 14, 11f, Color.White);
        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }

    private static Texture2D PaintPanel()
    {
        var t = SkinPainter.New(128, 128, "Panel", Color.Clear);
        const float R = 24f;
        for (var y = 0; y < 128; y++)
        {
            for (var x = 0; x < 128; x++)
            {
                // Zero within 40 pixels of the centre line, then rising towards the edge, so only
                // the four 24 pixel corners are rounded.
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - 64f) - (64f - R));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - 64f) - (64f - R));
                // The outermost pixels of a straight side get alpha 0.5, while the corner pixel
                // lies about 33 from the arc's centre and stays clear.
                var a = Math.Clamp(R - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }
}

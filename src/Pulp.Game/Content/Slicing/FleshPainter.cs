/*
 * Generates the slicing textures in code, pixel by pixel. Flesh and Splatter each hand a colour
 * function to Paint, which calls it for each pixel with the position, radius and angle around the
 * centre; Streak walks its own pixels because its picture is not square. For cut faces that
 * function leads to Shade, which picks bands by radius and uses Seed and Grain for detail. Soft
 * gives the splatter and the streak their gradual edges.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What the cut face of a fruit shows.</summary>
public enum FleshStyle
{
    /// <summary>Red flesh, black seeds, a white-green rind ring.</summary>
    Melon,

    /// <summary>Segments radiating from the middle, pale pith between them.</summary>
    Citrus,

    /// <summary>Cream flesh, five seeds in a star.</summary>
    Apple,

    /// <summary>Bright green, a white core, a ring of black seeds.</summary>
    Kiwi,

    /// <summary>Golden flesh around a stone.</summary>
    Stone,
}

/// <summary>Paints cut faces, splatter shapes and the slash streak. Seeded per picture, never from the game's random source.</summary>
internal static class FleshPainter
{
    private const int Size = 128;

    public static Texture2D Flesh(FleshStyle style, Color flesh, Color skin, string name)
    {
        var t = new Texture2D(Size, Size, name) { WrapMode = WrapMode.Clamp };
        // Only the melon, apple and kiwi branches of Shade read this count; for citrus and stone
        // the 5 has no effect.
        var seeds = style switch
        {
            FleshStyle.Melon => 14,
            FleshStyle.Kiwi => 26,
            _ => 5,
        };
        Paint(t, (u, v, r, a) => r > 1f ? skin : Shade(style, flesh, skin, r, a, seeds));
        return t;
    }

    /// <summary>A juice blob with satellite droplets: white, its alpha the shape; the material tints it.</summary>
    public static Texture2D Splatter(int seed, string name)
    {
        var t = new Texture2D(Size, Size, name) { WrapMode = WrapMode.Clamp };
        var random = new SynthRandom(seed);
        // The order of these draws is part of the picture: an added or moved draw changes the
        // shape a seed gives. With units below 1 there are 3 to 6 lobes and, below, 7 to 12
        // droplets.
        var lobes = 3 + (int)(random.NextUnit() * 4f);
        var phase = random.NextUnit() * MathF.Tau;
        var drops = new (float X, float Y, float R)[7 + (int)(random.NextUnit() * 6f)];
        for (var i = 0; i < drops.Length; i++)
        {
            var angle = random.NextUnit() * MathF.Tau;
            // A droplet reaches at most 0.92 + 0.075 = 0.995 from the centre, so it never runs off
            // the texture.
            var dist = random.Range(0.5f, 0.92f);
            drops[i] = (MathF.Cos(angle) * dist, MathF.Sin(angle) * dist, random.Range(0.025f, 0.075f));
        }

        Paint(t, (u, v, r, a) =>
        {
            var edge = 0.42f + (0.09f * MathF.Sin((lobes * a) + phase)) + (0.04f * MathF.Sin((lobes * 2.7f * a) - phase));
            var alpha = Soft(edge - r, 0.03f);
            foreach (var (dx, dy, dr) in drops)
            {
                var d = MathF.Sqrt(((u - dx) * (u - dx)) + ((v - dy) * (v - dy)));
                alpha = MathF.Max(alpha, Soft(dr - d, 0.012f));
            }

            // A darker rim reads as wet.
            var shade = 1f - (0.25f * Soft(r - (edge - 0.06f), 0.04f));
            return new Color(shade, shade, shade, alpha);
        });
        return t;
    }

    /// <summary>The slash: bright along its middle line, soft across, tapering to nothing at both ends.</summary>
    public static Texture2D Streak()
    {
        const int w = 32;
        const int h = 256;
        var t = new Texture2D(w, h, "SlashStreak") { WrapMode = WrapMode.Clamp };
        for (var y = 0; y < h; y++)
        {
            var along = ((y + 0.5f) / h * 2f) - 1f;
            var taper = 1f - (along * along);
            for (var x = 0; x < w; x++)
            {
                // Dividing by the taper narrows the streak: a quarter of the way from one end
                // taper is 0.75, so the glow ends at 0.75 of the half width. The floor of 0.02
                // keeps the divisor from nearly vanishing in the end rows, where taper is about
                // 0.008.
                var across = MathF.Abs(((x + 0.5f) / w * 2f) - 1f) / MathF.Max(taper, 0.02f);
                var core = Soft(0.3f - across, 0.15f);
                var glow = Soft(1f - across, 0.6f) * 0.5f;
                var a = MathF.Max(core, glow) * taper;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>Fills a square texture from a function of (u, v) in -1..1, the radius and the angle.</summary>
    private static void Paint(Texture2D t, Func<float, float, float, float, Color> pixel)
    {
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // Samples at pixel centres: with 128 pixels u runs from -0.996 to 0.996, so r is
                // never exactly 0.
                var u = ((x + 0.5f) / t.Width * 2f) - 1f;
                var v = ((y + 0.5f) / t.Height * 2f) - 1f;
                t.SetPixel(x, y, pixel(u, v, MathF.Sqrt((u * u) + (v * v)), MathF.Atan2(v, u)));
            }
        }

        t.Apply();
    }

    private static Color Shade(FleshStyle style, Color flesh, Color skin, float r, float a, int seeds)
    {
        var pale = Color.Lerp(flesh, Color.White, 0.55f);
        switch (style)
        {
            case FleshStyle.Melon:
                if (r > 0.9f)
                {
                    return skin;
                }

                if (r > 0.8f)
                {
                    return new Color(0.86f, 0.93f, 0.78f);
                }

                return Seed(r, a, 0.55f, seeds, 0.05f) ? new Color(0.06f, 0.05f, 0.05f) : Grain(flesh, r, a);
            case FleshStyle.Citrus:
                if (r > 0.9f)
                {
                    return pale;
                }

                var segment = MathF.Abs(MathF.Sin(a * 5f));
                // The sine is zero at ten angles, giving ten segments of 36 degrees. The pith
                // lines widen in angle towards the middle, as the threshold grows from about 0.065
                // at the rim to about 0.11.
                return r < 0.08f || segment < 0.06f + (0.05f * (1f - r)) ? pale : Grain(flesh, r, a);
            case FleshStyle.Apple:
                if (r > 0.94f)
                {
                    return skin;
                }

                return Seed(r, a, 0.2f, seeds, 0.07f) ? new Color(0.3f, 0.17f, 0.08f) : Grain(flesh, r, a);
            case FleshStyle.Kiwi:
                if (r > 0.94f)
                {
                    return skin;
                }

                if (r < 0.2f)
                {
                    return new Color(0.94f, 0.96f, 0.85f);
                }

                if (Seed(r, a, 0.33f, seeds, 0.035f))
                {
                    return new Color(0.05f, 0.05f, 0.04f);
                }

                return Color.Lerp(Grain(flesh, r, a), pale, MathF.Max(0f, 0.4f - r) * 1.5f);
            default:
                if (r > 0.93f)
                {
                    return skin;
                }

                return r < 0.32f ? new Color(0.55f, 0.33f, 0.16f) : Grain(flesh, r, a);
        }
    }

    private static bool Seed(float r, float a, float ringRadius, int count, float seedRadius)
    {
        var step = MathF.Tau / count;
        // Only the nearest seed is tested, so seeds must stay narrower than their spacing. With 5
        // seeds the step is 72 degrees, and an angle of 100 rounds to the seed at 72.
        var nearest = MathF.Round(a / step) * step;
        var sx = MathF.Cos(nearest) * ringRadius;
        var sy = MathF.Sin(nearest) * ringRadius;
        var px = MathF.Cos(a) * r;
        var py = MathF.Sin(a) * r;

        // Teardrops: longer along the radius than across it.
        var along = ((px - sx) * MathF.Cos(nearest)) + ((py - sy) * MathF.Sin(nearest));
        var across = (-(px - sx) * MathF.Sin(nearest)) + ((py - sy) * MathF.Cos(nearest));
        // An ellipse with half-length 1.48 and half-width 0.77 times seedRadius, so a melon seed
        // of 0.05 reaches about 0.074 along the radius and 0.039 across it.
        return ((along * along) / (seedRadius * seedRadius * 2.2f)) + ((across * across) / (seedRadius * seedRadius * 0.6f)) < 1f;
    }

    private static Color Grain(Color flesh, float r, float a)
    {
        // Stays between 0.84 and 1.05, hence the cap at 1. The whole multiple 31 makes the pattern
        // meet itself where the angle jumps from pi to -pi.
        var k = 0.92f + (0.08f * MathF.Sin((a * 31f) + (r * 17f))) + (0.05f * (1f - r));
        return new Color(MathF.Min(flesh.R * k, 1f), MathF.Min(flesh.G * k, 1f), MathF.Min(flesh.B * k, 1f));
    }

    /// <summary>
    /// Ramps from 0 at the edge to 1 at width inside it; width must be above zero.
    /// </summary>
    private static float Soft(float inside, float width) => Math.Clamp(inside / width, 0f, 1f);
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Paints the skins, the stage and the interface pictures. Each picture has its own seeded noise, so art never draws from the game's random source.</summary>
internal static class SkinPainter
{
    public static Texture2D New(int width, int height, string name, Color fill)
    {
        var t = new Texture2D(width, height, name);
        t.Fill(fill);
        return t;
    }

    /// <summary>Cheap value noise in 0..1, smooth at the scale of <paramref name="cell"/> pixels, wrapping in x.</summary>
    public static float Noise(int seed, float x, float y, float cell, int wrapCells)
    {
        var gx = x / cell;
        var gy = y / cell;
        var x0 = (int)MathF.Floor(gx);
        var y0 = (int)MathF.Floor(gy);
        var fx = Smooth(gx - x0);
        var fy = Smooth(gy - y0);
        var a = Hash(seed, Wrap(x0, wrapCells), y0);
        var b = Hash(seed, Wrap(x0 + 1, wrapCells), y0);
        var c = Hash(seed, Wrap(x0, wrapCells), y0 + 1);
        var d = Hash(seed, Wrap(x0 + 1, wrapCells), y0 + 1);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Scales each pixel's brightness by 1 ± <paramref name="amount"/> with noise of the given cell size.</summary>
    public static void Mottle(Texture2D t, int seed, float cell, float amount)
    {
        var wrap = Math.Max(1, (int)(t.Width / cell));
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var k = 1f + (amount * ((Noise(seed, x * (wrap * cell / t.Width), y, cell, wrap) * 2f) - 1f));
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k), c.A));
            }
        }
    }

    /// <summary>Blends a colour over the texture where a noise field is high: an apple's blush, a plum's bloom.</summary>
    public static void Blotch(Texture2D t, int seed, Color color, float cell, float threshold, float strength)
    {
        var wrap = Math.Max(1, (int)(t.Width / cell));
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var n = Noise(seed, x * (wrap * cell / t.Width), y, cell, wrap);
                var k = Math.Clamp((n - threshold) / (1f - threshold), 0f, 1f) * strength;
                if (k > 0f)
                {
                    t.SetPixel(x, y, Color.Lerp(t.GetPixel(x, y), color, k));
                }
            }
        }
    }

    /// <summary>Blends towards <paramref name="color"/> near the poles (v near 0 or 1): tips, stalk ends.</summary>
    public static void Ends(Texture2D t, Color color, float reach)
    {
        for (var y = 0; y < t.Height; y++)
        {
            var v = (y + 0.5f) / t.Height;
            var d = MathF.Min(v, 1f - v);
            var k = MathF.Sqrt(Math.Clamp(1f - (d / reach), 0f, 1f));
            if (k <= 0f)
            {
                continue;
            }

            for (var x = 0; x < t.Width; x++)
            {
                t.SetPixel(x, y, Color.Lerp(t.GetPixel(x, y), color, k * k));
            }
        }
    }

    /// <summary>
    /// A shallow groove from pole to pole along the meridian at <paramref name="u"/>, painted as
    /// shade: darkest at the equator, gone at the poles, as a dent of the sphere would be.
    /// </summary>
    public static void Seam(Texture2D t, float u, float sharpness, float depth)
    {
        for (var y = 0; y < t.Height; y++)
        {
            var v = (y + 0.5f) / t.Height;
            var ct = 1f - (2f * v);
            var st = MathF.Sqrt(MathF.Max(0f, 1f - (ct * ct)));
            for (var x = 0; x < t.Width; x++)
            {
                var du = ((x + 0.5f) / t.Width) - u;
                du -= MathF.Round(du);
                var across = st * MathF.Tau * du;
                var k = depth * st * MathF.Exp(-across * across * sharpness);
                t.SetPixel(x, y, Color.Lerp(t.GetPixel(x, y), Color.Black, k));
            }
        }
    }

    /// <summary>A filled disc, soft over one pixel, blended over what is there.</summary>
    public static void Disc(Texture2D t, float cx, float cy, float r, Color color)
    {
        var x0 = Math.Max(0, (int)(cx - r - 1));
        var x1 = Math.Min(t.Width - 1, (int)(cx + r + 1));
        var y0 = Math.Max(0, (int)(cy - r - 1));
        var y1 = Math.Min(t.Height - 1, (int)(cy + r + 1));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
                var a = Math.Clamp(r - d + 0.5f, 0f, 1f) * color.A;
                if (a > 0f)
                {
                    Over(t, x, y, color, a);
                }
            }
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Line(Texture2D t, float ax, float ay, float bx, float by, float width, Color color)
    {
        var half = width * 0.5f;
        var x0 = Math.Max(0, (int)(MathF.Min(ax, bx) - half - 1));
        var x1 = Math.Min(t.Width - 1, (int)(MathF.Max(ax, bx) + half + 1));
        var y0 = Math.Max(0, (int)(MathF.Min(ay, by) - half - 1));
        var y1 = Math.Min(t.Height - 1, (int)(MathF.Max(ay, by) + half + 1));
        var dx = bx - ax;
        var dy = by - ay;
        var len2 = MathF.Max((dx * dx) + (dy * dy), 1e-6f);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f - ax;
                var py = y + 0.5f - ay;
                var s = Math.Clamp(((px * dx) + (py * dy)) / len2, 0f, 1f);
                var ex = px - (s * dx);
                var ey = py - (s * dy);
                var d = MathF.Sqrt((ex * ex) + (ey * ey));
                var a = Math.Clamp(half - d + 0.5f, 0f, 1f) * color.A;
                if (a > 0f)
                {
                    Over(t, x, y, color, a);
                }
            }
        }
    }

    public static void Over(Texture2D t, int x, int y, Color color, float alpha)
    {
        var c = t.GetPixel(x, y);
        var outA = alpha + (c.A * (1f - alpha));
        var mix = Color.Lerp(c, color, alpha);
        t.SetPixel(x, y, new Color(mix.R, mix.G, mix.B, outA));
    }

    private static float Hash(int seed, int x, int y)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float Clamp(float v) => Math.Clamp(v, 0f, 1f);
}

namespace Pulp.Engine;

/// <summary>Procedural painting on a <see cref="Texture2D"/>: the patterns fruit skins are made of.</summary>
public static class TexturePainter
{
    /// <summary>Vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public static void VerticalGradient(Texture2D texture, Color bottom, Color top)
    {
        ArgumentNullException.ThrowIfNull(texture);
        for (var y = 0; y < texture.Height; y++)
        {
            var c = Color.Lerp(bottom, top, texture.Height == 1 ? 0f : y / (float)(texture.Height - 1));
            for (var x = 0; x < texture.Width; x++)
            {
                texture.SetPixel(x, y, c);
            }
        }
    }

    /// <summary>
    /// Stripes running along v (around a UV sphere they run pole to pole), <paramref name="count"/>
    /// of them, each <paramref name="width"/> (0..1 of the period) wide, wavy by <paramref name="wave"/>.
    /// </summary>
    public static void Stripes(Texture2D texture, Color background, Color stripe, int count, float width, float wave = 0f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        for (var y = 0; y < texture.Height; y++)
        {
            var v = y / (float)texture.Height;
            var shift = wave * MathF.Sin(v * MathF.PI * 6f);
            for (var x = 0; x < texture.Width; x++)
            {
                var u = (x / (float)texture.Width * count) + shift;
                var f = u - MathF.Floor(u);
                var d = MathF.Abs(f - 0.5f) * 2f;
                var edge = Math.Clamp((width - d) * 8f, 0f, 1f);
                texture.SetPixel(x, y, Color.Lerp(background, stripe, edge));
            }
        }
    }

    /// <summary>Darkens small soft dots scattered by <paramref name="random"/> (orange peel, kiwi fuzz).</summary>
    public static void Dimples(Texture2D texture, RandomSource random, int count, float radiusPixels, float depth)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(random);
        var r = Math.Max(1, (int)MathF.Ceiling(radiusPixels));
        for (var n = 0; n < count; n++)
        {
            var cx = random.Range(0, texture.Width);
            var cy = random.Range(0, texture.Height);
            for (var dy = -r; dy <= r; dy++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    var d = MathF.Sqrt((dx * dx) + (dy * dy)) / radiusPixels;
                    if (d >= 1f)
                    {
                        continue;
                    }

                    var x = ((cx + dx) % texture.Width + texture.Width) % texture.Width;
                    var y = Math.Clamp(cy + dy, 0, texture.Height - 1);
                    var c = texture.GetPixel(x, y);
                    var k = 1f - (depth * (1f - (d * d)));
                    texture.SetPixel(x, y, new Color(c.R * k, c.G * k, c.B * k, c.A));
                }
            }
        }
    }

    /// <summary>A white disc fading to transparent at the edge: the default particle.</summary>
    public static Texture2D SoftCircle(int size, float hardness = 0.3f)
    {
        var t = new Texture2D(size, size, "SoftCircle");
        var half = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - half) / half;
                var dy = (y + 0.5f - half) / half;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = d >= 1f ? 0f : Math.Clamp((1f - d) / (1f - hardness), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }

        t.Apply();
        return t;
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The rate popup's pictures, painted once a run: the rounded window, the button, a star and a cross.</summary>
internal static class PopupArt
{
    private const int Samples = 4;

    /// <summary>A rounded rectangle with a border, <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public static Sprite Panel(int width, int height, float radius, float border, Color fill, Color edge, string name)
    {
        var half = new Vector2(width, height) * 0.5f;
        return Paint(width, height, name, p =>
        {
            var d = RoundedBox(p - half, half - new Vector2(1f), radius);
            if (d > 0f)
            {
                return default;
            }

            var c = d > -border ? edge : fill;

            // A soft light from the top, so the panel does not look flat.
            var shade = 0.92f + (0.08f * (p.Y / height));
            return new Color(c.R * shade, c.G * shade, c.B * shade, c.A);
        });
    }

    /// <summary>A five-pointed star filling a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Star(int size, Color color)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            points[i] = new Vector2(size * 0.5f, size * 0.48f) + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
        }

        return Paint(size, size, "Star", p => Inside(points, p) ? color : default);
    }

    /// <summary>A cross of two rounded bars in a square of <paramref name="size"/> pixels.</summary>
    public static Sprite Cross(int size, float thickness, Color color)
    {
        var a = new Vector2(size * 0.22f);
        var b = new Vector2(size * 0.78f);
        var c = new Vector2(size * 0.22f, size * 0.78f);
        var d = new Vector2(size * 0.78f, size * 0.22f);
        return Paint(size, size, "Cross", p =>
            MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, c, d)) <= thickness * 0.5f ? color : default);
    }

    /// <summary>Paints a sprite by sampling a shape several times a pixel, so edges come out smooth.</summary>
    private static Sprite Paint(int width, int height, string name, Func<Vector2, Color> shape)
    {
        var texture = new Texture2D(width, height, name) { WrapMode = WrapMode.Clamp };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var c = shape(new Vector2(x + ((sx + 0.5f) / Samples), y + ((sy + 0.5f) / Samples)));
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                }

                sum /= Samples * Samples;
                texture.SetPixel(x, y, sum.W > 0f ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : default);
            }
        }

        texture.Apply();
        return new Sprite(texture, new PixelRect(0, 0, width, height), new Vector2(0.5f, 0.5f), 1f, name);
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}

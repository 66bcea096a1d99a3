/*
 * Paints two small pictures pixel by pixel in code, so neither needs an image file. Each painter
 * runs on the first read of its property, and the lazy field then hands the same object to later
 * readers, so a change made to it through one user shows for the others. Both painters map pixel
 * centres to u and v between -1 and 1, then layer shapes by overwriting the colour, so later tests
 * win.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Pictures of the slicing interface: the pineapple score icon and the red miss cross.</summary>
internal static class HudArt
{
    private static readonly Lazy<Sprite> PineappleSprite = new(() => Sprite.Create(Pineapple()));
    private static readonly Lazy<Texture2D> CrossTexture = new(RedCross);

    public static Sprite PineappleIcon => PineappleSprite.Value;

    public static Texture2D Cross => CrossTexture.Value;

    private static Texture2D Pineapple()
    {
        const int size = 128;
        var t = new Texture2D(size, size, "PineappleIcon") { WrapMode = WrapMode.Clamp };
        var body = new Color(0.98f, 0.74f, 0.16f);
        var dark = new Color(0.66f, 0.4f, 0.06f);
        var leaf = new Color(0.2f, 0.62f, 0.22f);
        var outline = new Color(0.12f, 0.08f, 0.04f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                // Scales the body's ellipse to a unit circle: half-width 0.5, half-height 0.62,
                // centred at v = -0.28, so its top is at v = 0.34.
                var bx = u / 0.5f;
                var by = (v + 0.28f) / 0.62f;
                var inBody = (bx * bx) + (by * by);
                var c = Color.Clear;
                // The squared distance 1.18 is a radius of about 1.09, which leaves a thin rim
                // once the body covers everything below 1.
                if (inBody < 1.18f)
                {
                    c = outline;
                }

                if (inBody < 1f)
                {
                    // Criss-cross scales.
                    var d1 = MathF.Abs(MathF.Sin((u + v) * 14f));
                    var d2 = MathF.Abs(MathF.Sin((u - v) * 14f));
                    c = MathF.Min(d1, d2) < 0.18f ? dark : body;
                }

                // Three crown leaves above the body.
                for (var k = -1; k <= 1; k++)
                {
                    var lx = (u - (k * 0.17f)) / (0.12f + (0.04f * (1 - Math.Abs(k))));
                    var ly = (v - 0.52f - (0.06f * (1 - Math.Abs(k)))) / 0.36f;
                    // Shears the side leaves so their tips tilt towards the middle: for k = 1 the
                    // axis moves to smaller u as ly grows.
                    var lean = lx + (k * ly * 0.6f);
                    if ((lean * lean) + (ly * ly) < 1f && v > 0.28f)
                    {
                        c = leaf;
                    }
                }

                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D RedCross()
    {
        const int size = 96;
        var t = new Texture2D(size, size, "RedCross") { WrapMode = WrapMode.Clamp };
        var red = new Color(0.95f, 0.12f, 0.1f);
        var edge = new Color(0.25f, 0.02f, 0.02f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = ((x + 0.5f) / size * 2f) - 1f;
                var v = ((y + 0.5f) / size * 2f) - 1f;
                // Distance to the nearer diagonal; 0.7071 (1/√2) turns the difference into a
                // perpendicular length. At u = 0.5, v = 0.3 it is about 0.141, just outside the
                // red.
                var d = MathF.Min(MathF.Abs(u - v), MathF.Abs(u + v)) * 0.7071f;
                var inside = MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.85f;
                var c = Color.Clear;
                if (inside && d < 0.2f)
                {
                    c = edge;
                }

                // Tighter limits than the edge's on both width and reach keep a dark border along
                // the arms and at their ends.
                if (inside && d < 0.14f && MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.78f)
                {
                    c = red;
                }

                t.SetPixel(x, y, c);
            }
        }

        t.Apply();
        return t;
    }
}

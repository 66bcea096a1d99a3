/*
 * Paints plain white pictures in code and wraps them as sprites, with shape held in alpha so the
 * showing image can supply the colour. The star, play triangle and disc are each built on first
 * use by a Lazy and then shared. Rounded rectangles vary in size, so they go through a cache keyed
 * by size. The star and triangle only list corner points and share one polygon filler, while the
 * disc is left to SkinPainter.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>White shapes for the ad cards, the leaderboard and the toasts, tinted by the images that show them.</summary>
internal static class ServiceArt
{
    private static readonly Dictionary<(int W, int H, int R), Sprite> Rounded = [];
    private static readonly Lazy<Sprite> DiscSprite = new(() => Sprite.Create(PaintDisc(64), 100f));
    private static readonly Lazy<Sprite> StarSprite = new(() => Sprite.Create(PaintStar(96), 100f));
    private static readonly Lazy<Sprite> PlaySprite = new(() => Sprite.Create(PaintPlay(64), 100f));
    /// <summary>
    /// Guards Rounded, which a plain Dictionary needs if callers come from several threads. It is
    /// held while painting too, so one shape is not painted twice.
    /// </summary>
    private static readonly Lock Gate = new();

    /// <summary>A white five-pointed star.</summary>
    public static Sprite Star => StarSprite.Value;

    /// <summary>A white triangle pointing right: play.</summary>
    public static Sprite Play => PlaySprite.Value;

    /// <summary>A soft-edged white disc.</summary>
    public static Sprite Disc => DiscSprite.Value;

    /// <summary>
    /// A white rounded rectangle painted at the shape's own proportions, so stretching it over a
    /// rectangle of that shape keeps the corners round. Sizes in reference pixels; painted at half.
    /// </summary>
    public static Sprite RoundedRect(float width, float height, float radius)
    {
        // Halving and truncating lets near sizes share a sprite: widths 300 and 301 both give 150.
        var key = ((int)(width / 2f), (int)(height / 2f), (int)(radius / 2f));
        lock (Gate)
        {
            if (!Rounded.TryGetValue(key, out var sprite))
            {
                sprite = Sprite.Create(PaintRounded(key.Item1, key.Item2, key.Item3), 100f);
                Rounded[key] = sprite;
            }

            return sprite;
        }
    }

    private static Texture2D PaintRounded(int w, int h, int r)
    {
        var t = SkinPainter.New(w, h, "Rounded", Color.Clear);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // How far the pixel centre lies past the inner box, zero inside it. With w 100 and
                // r 10, x 0 gives 49.5 - 40 = 9.5, so alpha is 0.5 midway up the side, but 0 in
                // the corner, where dy is 9.5 too.
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - (w * 0.5f)) - ((w * 0.5f) - r));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - (h * 0.5f)) - ((h * 0.5f) - r));
                var a = Math.Clamp(r - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    private static Texture2D PaintStar(int size)
    {
        var t = SkinPainter.New(size, size, "Star", Color.Clear);
        var points = new System.Numerics.Vector2[10];
        for (var i = 0; i < points.Length; i++)
        {
            // Starts at a quarter turn and steps 36 degrees, even points outer and odd ones inner.
            var angle = (MathF.PI * 0.5f) + (i * MathF.PI / 5f);
            var r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            points[i] = new System.Numerics.Vector2((size * 0.5f) + (r * MathF.Cos(angle)), (size * 0.52f) + (r * MathF.Sin(angle)));
        }

        return PaintPolygon(t, points);
    }

    private static Texture2D PaintPlay(int size)
    {
        var t = SkinPainter.New(size, size, "Play", Color.Clear);
        System.Numerics.Vector2[] points = [new(size * 0.2f, size * 0.1f), new(size * 0.9f, size * 0.5f), new(size * 0.2f, size * 0.9f)];
        return PaintPolygon(t, points);
    }

    private static Texture2D PaintPolygon(Texture2D t, System.Numerics.Vector2[] points)
    {
        // Four samples a pixel give the edges a little softness.
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var hits = 0;
                for (var s = 0; s < 4; s++)
                {
                    // The remainder and the integer division place the samples at 0.25 and 0.75 on
                    // each axis.
                    hits += Inside(points, x + 0.25f + (0.5f * (s % 2)), y + 0.25f + (0.5f * (s / 2))) ? 1 : 0;
                }

                t.SetPixel(x, y, new Color(1f, 1f, 1f, hits / 4f));
            }
        }

        t.Apply();
        return t;
    }

    private static bool Inside(System.Numerics.Vector2[] polygon, float x, float y)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            // An edge counts only when its ends lie on different sides of y, so a level edge never
            // reaches the division. An odd number of crossings means inside.
            if ((a.Y > y) != (b.Y > y) && x < ((b.X - a.X) * (y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    private static Texture2D PaintDisc(int size)
    {
        var t = SkinPainter.New(size, size, "Disc", Color.Clear);
        // One pixel short of the half size, so the soft rim fades out before the texture's edge.
        SkinPainter.Disc(t, size * 0.5f, size * 0.5f, (size * 0.5f) - 1f, Color.White);
        t.Apply();
        return t;
    }
}

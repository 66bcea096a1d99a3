/*
 * Paints a word into a new texture by measuring how far each pixel lies from the letters' centre
 * lines. Paint walks the word, shifts every glyph's strokes by a running advance and scales them
 * from cap-height units to pixel segments. DistanceField turns those segments into one array of
 * distances, and Paint reads it at several thresholds to lay shadow, outline and fill over each
 * other through Coverage and Over. The glyph table is built on first use from the Arc, Line and
 * Join helpers and is only read afterwards. Sprite wraps the finished texture.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>How a painted word looks: fill running from bottom to top, an outline and a drop shadow.</summary>
internal readonly record struct LetterStyle(Color Bottom, Color Top, Color Outline, float Stroke = 0.22f, float OutlineWidth = 0.08f);

/// <summary>
/// Paints short words in the game's own bold, rounded lettering: every glyph is a few thick strokes
/// with round ends, so the banner and effect texts need no font at all. Only the letters the game
/// shows are drawn; an unknown character is left as a space.
/// </summary>
internal static class Lettering
{
    /// <summary>
    /// Clear space between the inked edges of neighbouring letters, as a fraction of the cap height
    /// like every length in this class until Paint scales it.
    /// </summary>
    private const float Gap = 0.13f;
    /// <summary>
    /// Also the width given to a character that has no glyph.
    /// </summary>
    private const float SpaceWidth = 0.3f;
    /// <summary>
    /// The y axis points up, so the negative y drops the shadow below the letters.
    /// </summary>
    private static readonly Vector2 ShadowOffset = new(0.05f, -0.08f);
    private static readonly Color Shadow = new(0f, 0f, 0f, 0.5f);

    /// <summary>
    /// Keys are upper case, digits and '!', so look-ups must upper-case the character first.
    /// </summary>
    private static readonly Lazy<Dictionary<char, Glyph>> Glyphs = new(MakeGlyphs);

    /// <summary>A texture of <paramref name="word"/> with letters <paramref name="capHeight"/> pixels tall.</summary>
    public static Texture2D Paint(string word, int capHeight, LetterStyle style, string name)
    {
        ArgumentNullException.ThrowIfNull(word);
        var glyphs = Glyphs.Value;
        var em = (float)capHeight;
        // Room on each side for half a stroke, the outline and the shadow, plus two spare pixels.
        // With the default style and a cap height of 100 that is 11 + 8 + 9.43, rounded up to 29,
        // plus 2, so 31.
        var margin = (int)MathF.Ceiling(((style.Stroke * 0.5f) + style.OutlineWidth + ShadowOffset.Length()) * em) + 2;
        var advance = 0f;
        var segments = new List<(Vector2 A, Vector2 B)>();
        for (var i = 0; i < word.Length; i++)
        {
            // Glyph widths run between stroke centre lines, so half a stroke sticks out on either
            // side. Adding a whole stroke width keeps the visible gap at Gap however bold the
            // style is.
            if (i > 0)
            {
                advance += Gap + style.Stroke;
            }

            // A missing character still gets the letter gap on both sides: with the default stroke
            // a space puts 0.35 + 0.3 + 0.35 = 1.0 cap heights between its neighbours.
            if (!glyphs.TryGetValue(char.ToUpperInvariant(word[i]), out var glyph))
            {
                advance += SpaceWidth;
                continue;
            }

            foreach (var stroke in glyph.Strokes)
            {
                for (var k = 0; k < stroke.Length; k++)
                {
                    var a = stroke[k];
                    var b = stroke[Math.Min(k + 1, stroke.Length - 1)];
                    // A stroke of n points gives n - 1 segments, so the last point is skipped. A
                    // stroke of one point is kept as a segment of zero length, which paints the
                    // round dot of '!'.
                    if (k + 1 < stroke.Length || stroke.Length == 1)
                    {
                        segments.Add((new Vector2(a.X + advance, a.Y) * em, new Vector2(b.X + advance, b.Y) * em));
                    }
                }
            }

            advance += glyph.Width;
        }

        // "GO" at cap height 100 advances 0.84 + 0.35 + 0.86 = 2.05, which gives a texture about
        // 267 wide and 162 high. An empty word has no segments and yields a transparent texture of
        // margins only.
        var width = (int)MathF.Ceiling(advance * em) + (2 * margin);
        var height = capHeight + (2 * margin);
        // The reach must not fall below the outline's half width plus half a pixel, where Coverage
        // drops to zero; a shorter one would cut the outline off in square edges.
        var distance = DistanceField(segments, width, height, margin, (style.Stroke * 0.5f * em) + (style.OutlineWidth * em) + (ShadowOffset.Length() * em) + 2f);
        var texture = new Texture2D(width, height, name) { WrapMode = WrapMode.Clamp };
        var fillHalf = style.Stroke * 0.5f * em;
        var outlineHalf = fillHalf + (style.OutlineWidth * em);
        var shadowShift = ShadowOffset * em;
        for (var y = 0; y < height; y++)
        {
            // Row 0 is the bottom. The gradient runs from baseline to cap height, and the clamp
            // gives the rounded overhang beyond them the plain end colours.
            var v = Math.Clamp((y - margin) / (float)capHeight, 0f, 1f);
            var fill = Color.Lerp(style.Bottom, style.Top, v);
            for (var x = 0; x < width; x++)
            {
                var d = distance[(y * width) + x];
                // The shadow is the same field read from a shifted place: at cap height 100 pixel
                // (x, y) looks at (x - 5, y + 8). Reads outside the field count as infinitely far,
                // so they cast no shadow.
                var sx = (int)MathF.Round(x - shadowShift.X);
                var sy = (int)MathF.Round(y - shadowShift.Y);
                var ds = sx >= 0 && sx < width && sy >= 0 && sy < height ? distance[(sy * width) + sx] : float.MaxValue;
                var c = Color.Clear;
                // Back to front. The shadow uses the outline's half width, so it is cast by the
                // outlined letter and not by the fill alone.
                c = Over(c, Shadow, Coverage(outlineHalf, ds));
                c = Over(c, style.Outline, Coverage(outlineHalf, d));
                c = Over(c, fill, Coverage(fillHalf, d));
                texture.SetPixel(x, y, c);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A sprite of the word for a world sprite or an interface image, its pivot in the middle.</summary>
    public static Sprite Sprite(string word, int capHeight, LetterStyle style, float pixelsPerUnit = 100f)
    {
        // Nothing is cached here: each call paints another texture, so a word shown repeatedly is
        // worth keeping.
        var texture = Paint(word, capHeight, style, "Word" + word);
        return new Sprite(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit, texture.Name);
    }

    /// <summary>
    /// A ramp one pixel wide centred on the edge: for a half width of 11, distance 10.5 gives 1, 11
    /// gives 0.5 and 11.5 gives 0.
    /// </summary>
    private static float Coverage(float half, float d) => Math.Clamp(half - d + 0.5f, 0f, 1f);

    /// <summary>Straight-alpha "over".</summary>
    private static Color Over(Color under, Color top, float coverage)
    {
        // Returning early when the top adds nothing also keeps outA above zero for the division
        // below. White at coverage 0.5 over black at alpha 0.5 gives a = 0.5, k = 0.25, outA =
        // 0.75 and a grey of 0.67.
        var a = top.A * coverage;
        if (a <= 0f)
        {
            return under;
        }

        var outA = a + (under.A * (1f - a));
        var k = under.A * (1f - a);
        return new Color(((top.R * a) + (under.R * k)) / outA, ((top.G * a) + (under.G * k)) / outA, ((top.B * a) + (under.B * k)) / outA, outA);
    }

    /// <summary>Distance in pixels from each pixel centre to the nearest stroke, near the strokes only.</summary>
    private static float[] DistanceField(List<(Vector2 A, Vector2 B)> segments, int width, int height, int margin, float reach)
    {
        var field = new float[width * height];
        // Pixels no segment reaches keep this value, which Coverage turns into zero.
        Array.Fill(field, float.MaxValue);
        var origin = new Vector2(margin);
        foreach (var (sa, sb) in segments)
        {
            var a = sa + origin;
            var b = sb + origin;
            // Only the segment's box, grown by the reach and cut to the texture, is visited, so
            // the cost follows the stroke length and not the whole picture.
            var x0 = Math.Max(0, (int)(MathF.Min(a.X, b.X) - reach));
            var x1 = Math.Min(width - 1, (int)(MathF.Max(a.X, b.X) + reach));
            var y0 = Math.Max(0, (int)(MathF.Min(a.Y, b.Y) - reach));
            var y1 = Math.Min(height - 1, (int)(MathF.Max(a.Y, b.Y) + reach));
            var ab = b - a;
            // The floor avoids dividing zero by zero for a single-point stroke.
            var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f) - a;
                    // Clamping the projection to the segment makes distances beyond an end run
                    // from the end point, which gives the strokes their round ends.
                    var s = Math.Clamp(Vector2.Dot(p, ab) / len2, 0f, 1f);
                    var d = (p - (ab * s)).Length();
                    ref var slot = ref field[(y * width) + x];
                    // Keeping the smallest distance merges crossing strokes into one shape, so
                    // joints show no seam or double blending.
                    if (d < slot)
                    {
                        slot = d;
                    }
                }
            }
        }

        return field;
    }

    /// <summary>
    /// Points along an ellipse, counter-clockwise when the angle grows, followed by the extra
    /// points, so the stroke goes on in straight lines from the arc's end.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float rx, float ry, float fromDegrees, float toDegrees, params Vector2[] after)
    {
        // One step for every 10 degrees, at least 4. The '2' sweeps 190 degrees, so it has 19
        // steps, 20 arc points and 2 more after them. A full turn repeats its first point and so
        // closes the ring.
        var steps = Math.Max(4, (int)(MathF.Abs(toDegrees - fromDegrees) / 10f));
        var points = new Vector2[steps + 1 + after.Length];
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.PI / 180f * (fromDegrees + ((toDegrees - fromDegrees) * i / steps));
            var (sin, cos) = MathF.SinCos(a);
            points[i] = new Vector2(cx + (rx * cos), cy + (ry * sin));
        }

        after.CopyTo(points, steps + 1);
        return points;
    }

    /// <summary>
    /// Takes x and y in turn; a single pair makes a one-point stroke.
    /// </summary>
    private static Vector2[] Line(params float[] xy)
    {
        var points = new Vector2[xy.Length / 2];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        return points;
    }

    /// <summary>
    /// The result is one polyline, so the end of a part is connected to the start of the next. The
    /// 'U' relies on this: its legs are the links between single points and the arc.
    /// </summary>
    private static Vector2[] Join(params Vector2[][] parts)
    {
        var list = new List<Vector2>();
        foreach (var part in parts)
        {
            list.AddRange(part);
        }

        return [.. list];
    }

    // Strokes run through the letters' middles on a cap height of 1, y up, x from the letter's left.
    private static Dictionary<char, Glyph> MakeGlyphs() => new()
    {
        ['0'] = new(0.62f, [Arc(0.31f, 0.5f, 0.31f, 0.5f, 0f, 360f)]),
        ['2'] = new(0.64f, [Arc(0.31f, 0.69f, 0.31f, 0.31f, 165f, -25f, new Vector2(0f, 0f), new Vector2(0.64f, 0f))]),
        ['6'] = new(0.64f, [Arc(0.32f, 0.3f, 0.32f, 0.3f, 0f, 360f), Arc(0.62f, 0.3f, 0.62f, 0.7f, 180f, 97f)]),
        ['9'] = new(0.64f, [Arc(0.32f, 0.7f, 0.32f, 0.3f, 0f, 360f), Arc(0.02f, 0.7f, 0.62f, 0.7f, 0f, -83f)]),
        ['B'] = new(0.62f, [Join(Line(0.3f, 0.5f, 0f, 0.5f, 0f, 1f, 0.28f, 1f), Arc(0.28f, 0.75f, 0.26f, 0.25f, 90f, -90f)), Join(Line(0f, 0.5f, 0f, 0f, 0.3f, 0f), Arc(0.3f, 0.25f, 0.32f, 0.25f, -90f, 90f))]),
        ['C'] = new(0.78f, [Arc(0.42f, 0.5f, 0.42f, 0.5f, 48f, 312f)]),
        ['D'] = new(0.72f, [Join(Line(0f, 0f, 0f, 1f, 0.26f, 1f), Arc(0.26f, 0.5f, 0.46f, 0.5f, 90f, -90f), Line(0.26f, 0f, 0f, 0f))]),
        ['E'] = new(0.58f, [Line(0.58f, 1f, 0f, 1f, 0f, 0f, 0.58f, 0f), Line(0f, 0.5f, 0.48f, 0.5f)]),
        ['F'] = new(0.58f, [Line(0.58f, 1f, 0f, 1f, 0f, 0f), Line(0f, 0.52f, 0.48f, 0.52f)]),
        ['G'] = new(0.84f, [Arc(0.42f, 0.5f, 0.42f, 0.5f, 45f, 360f, new Vector2(0.84f, 0.42f), new Vector2(0.48f, 0.42f))]),
        ['L'] = new(0.54f, [Line(0f, 1f, 0f, 0f, 0.54f, 0f)]),
        ['N'] = new(0.7f, [Line(0f, 0f, 0f, 1f, 0.7f, 0f, 0.7f, 1f)]),
        ['O'] = new(0.86f, [Arc(0.43f, 0.5f, 0.43f, 0.5f, 0f, 360f)]),
        ['R'] = new(0.64f, [Join(Line(0f, 0f, 0f, 1f, 0.32f, 1f), Arc(0.32f, 0.75f, 0.3f, 0.25f, 90f, -90f), Line(0f, 0.5f)), Line(0.3f, 0.5f, 0.64f, 0f)]),
        ['S'] = new(0.64f, [Join(Arc(0.32f, 0.75f, 0.3f, 0.25f, 25f, 270f), Arc(0.32f, 0.25f, 0.32f, 0.25f, 90f, -155f))]),
        ['U'] = new(0.68f, [Join(Line(0f, 1f), Arc(0.34f, 0.34f, 0.34f, 0.34f, 180f, 360f), Line(0.68f, 1f))]),
        ['X'] = new(0.7f, [Line(0f, 1f, 0.7f, 0f), Line(0f, 0f, 0.7f, 1f)]),
        ['Y'] = new(0.7f, [Line(0f, 1f, 0.35f, 0.5f, 0.7f, 1f), Line(0.35f, 0.5f, 0.35f, 0f)]),
        ['Z'] = new(0.64f, [Line(0f, 1f, 0.64f, 1f, 0f, 0f, 0.66f, 0f)]),
        ['!'] = new(0f, [Line(0f, 1f, 0f, 0.36f), Line(0f, 0f)]),
    };

    /// <summary>
    /// Width is the advance between centre lines without the stroke's thickness, which is why '!'
    /// can have 0. Each inner array is a separate polyline.
    /// </summary>
    private sealed record Glyph(float Width, Vector2[][] Strokes);
}

using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using static Pulp.Engine.Raylib.RlColors;

namespace Pulp.Engine.Raylib;

/// <summary>A text's glyphs at their shaped positions: the shadow, outline and fill passes, or only their bounds.</summary>
internal sealed unsafe class GlyphPasses(FontLibrary fonts)
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly FontLibrary _fonts = fonts;

    public void DrawPasses(TextLayout layout, Vector2 anchor, in TextPlacement p, Color shadow, Color outline, Color fill)
    {
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        if (p.Shadow != Vector2.Zero)
        {
            DrawLines(layout, anchor + p.Shadow, p, Vector2.Zero, ToRl(shadow), draw: true, ref min, ref max);
        }

        if (p.Outline > 0f)
        {
            var tint = ToRl(outline);
            foreach (var d in OutlineDirections)
            {
                DrawLines(layout, anchor, p, d * p.Outline, tint, draw: true, ref min, ref max);
            }
        }

        DrawLines(layout, anchor, p, Vector2.Zero, ToRl(fill), draw: true, ref min, ref max);
    }

    /// <summary>Draws the glyphs at their shaped positions, or only grows the bounds of their quads.</summary>
    public void DrawLines(TextLayout layout, Vector2 anchor, in TextPlacement p, Vector2 offset, Rl.Color tint, bool draw, ref Vector2 min, ref Vector2 max)
    {
        var lines = layout.Lines;
        var breaks = layout.Breaks;
        var slots = layout.Slots;
        var atlas = layout.Atlas;
        var advances = layout.Advances;
        var offsetsX = layout.OffsetsX;
        var offsetsY = layout.OffsetsY;
        var spacingEm = p.Spacing / p.Size;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var width = line.Width * p.Size;
            var x = p.Horizontal switch
            {
                0 => anchor.X,
                2 => anchor.X + p.Width - width,
                _ => anchor.X + ((p.Width - width) * 0.5f),
            };
            x += offset.X;
            var y = anchor.Y + (l * p.LineHeight) + offset.Y;
            var pen = 0f;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                pen += TextLines.Step(advances, i, line.Start, spacingEm) - advances[i];
                var index = atlas[i];
                var cp = breaks[i];
                if (index >= 0 && cp != ' ' && cp != '\t')
                {
                    var font = _fonts.Font(slots[i]);
                    var size = _fonts.Size(slots[i]);
                    var k = p.Size * size.Scale / font.BaseSize;
                    var gx = x + ((pen + offsetsX[i]) * p.Size);
                    var gy = y + ((size.Drop - offsetsY[i]) * p.Size);
                    var quad = GlyphQuad(font, index, gx, gy, k);
                    if (draw)
                    {
                        DrawGlyph(font, index, quad, tint);
                    }
                    else if (quad.Width > 0f)
                    {
                        min = Vector2.Min(min, new Vector2(quad.X, quad.Y));
                        max = Vector2.Max(max, new Vector2(quad.X + quad.Width, quad.Y + quad.Height));
                    }
                }

                pen += advances[i];
            }
        }
    }

    private static Rl.Rectangle GlyphQuad(Rl.Font font, int index, float x, float y, float k)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var pad = font.GlyphPadding;
        return new Rl.Rectangle(x + ((glyph.OffsetX - pad) * k), y + ((glyph.OffsetY - pad) * k), (rec.Width + (2 * pad)) * k, (rec.Height + (2 * pad)) * k);
    }

    private static void DrawGlyph(Rl.Font font, int index, Rl.Rectangle dest, Rl.Color tint)
    {
        var rec = font.Recs[index];
        var pad = font.GlyphPadding;
        var source = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
        RL.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }
}

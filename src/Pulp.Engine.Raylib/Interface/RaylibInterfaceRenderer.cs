using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Draws the interface canvases over the frame: canvases by sort order, each in hierarchy
/// order; images, raw images and text (with outline or shadow), canvas-group alpha applied.
/// The engine's screen has its origin at the bottom-left and Raylib's at the top-left, so every
/// y is turned over here. A frame allocates nothing once its texts have been seen.
/// </summary>
public sealed unsafe class RaylibInterfaceRenderer : IInterfaceRenderer, IDisposable
{
    private const float LineHeight = 1.2f;

    private static readonly Vector2[] OutlineDirections =
    [
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private readonly GpuResources _resources;
    private readonly FontLibrary _fonts;
    private readonly Dictionary<Text, TextLayout> _layouts = [];
    private readonly List<Text> _stale = [];
    private int _frames;

    public RaylibInterfaceRenderer(GpuResources resources, Log log)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(log);
        _resources = resources;
        _fonts = new FontLibrary(log);
    }

    public void Draw(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var ui = InterfaceSystem.Of(world);
        ui.Build();
        var elements = ui.Elements;

        // Texts first ask for their codepoints, so each font loads at most once a frame.
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Graphic is Text text)
            {
                LayoutOf(text).Prepare(text, _fonts);
            }
        }

        _fonts.Refresh();
        var screenHeight = (float)Screen.Of(world).Height;
        RL.BeginBlendMode(Rl.BlendMode.Alpha);
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Color.A <= 0f)
            {
                continue;
            }

            switch (e.Graphic)
            {
                case Image image:
                    DrawImage(image, e, screenHeight);
                    break;
                case RawImage raw:
                    DrawRaw(raw, e, screenHeight);
                    break;
                case Text text:
                    DrawText(text, e, screenHeight);
                    break;
            }
        }

        RL.EndBlendMode();
        if (++_frames % 600 == 0)
        {
            ForgetDestroyedTexts();
        }
    }

    public void Dispose() => _fonts.Dispose();

    private static Rl.Color ToRl(Color c) =>
        new(ColorMath.ToByte(c.R), ColorMath.ToByte(c.G), ColorMath.ToByte(c.B), ColorMath.ToByte(c.A));

    private TextLayout LayoutOf(Text text)
    {
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }

        return layout;
    }

    private void ForgetDestroyedTexts()
    {
        _stale.Clear();
        foreach (var text in _layouts.Keys)
        {
            if (text.IsDestroyed)
            {
                _stale.Add(text);
            }
        }

        foreach (var text in _stale)
        {
            _layouts.Remove(text);
        }

        _stale.Clear();
    }

    private void DrawImage(Image image, in InterfaceElement e, float screenHeight)
    {
        var sprite = image.Sprite;
        var texture = sprite?.Texture ?? image.Material?.MainTexture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var src = sprite is null ? new Rect(0f, 0f, tw, th) : new Rect(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        var dst = e.ScreenRect;
        if (image.PreserveAspect && src.Width > 0f && src.Height > 0f && dst.Width > 0f && dst.Height > 0f)
        {
            var k = MathF.Min(dst.Width / src.Width, dst.Height / src.Height);
            var w = src.Width * k;
            var h = src.Height * k;
            dst = new Rect(dst.X + ((dst.Width - w) * 0.5f), dst.Y + ((dst.Height - h) * 0.5f), w, h);
        }

        if (image.Type == ImageType.Filled)
        {
            var f = image.FillAmount;
            if (f <= 0f)
            {
                return;
            }

            if (image.FillMethod == FillMethod.Horizontal)
            {
                dst = dst with { Width = dst.Width * f };
                src = src with { Width = src.Width * f };
            }
            else
            {
                dst = dst with { Height = dst.Height * f };
                src = src with { Height = src.Height * f };
            }
        }

        var color = e.Color;
        if (sprite is null && image.Material is not null)
        {
            color *= image.Material.Color;
        }

        DrawQuad(_resources.Texture(texture), src, dst, image.RectTransform.Pivot, e.RotationDegrees, color, screenHeight);
    }

    private void DrawRaw(RawImage raw, in InterfaceElement e, float screenHeight)
    {
        var texture = raw.Texture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var uv = raw.UvRect;
        var src = new Rect(uv.X * tw, uv.Y * th, uv.Width * tw, uv.Height * th);
        DrawQuad(_resources.Texture(texture), src, e.ScreenRect, raw.RectTransform.Pivot, e.RotationDegrees, e.Color, screenHeight);
    }

    /// <summary>
    /// Draws a texture region (bottom-up pixel rows, as the engine keeps them) over a screen
    /// rectangle (bottom-left origin), turned about the pivot.
    /// </summary>
    private static void DrawQuad(Rl.Texture2D texture, Rect src, Rect dst, Vector2 pivot, float degrees, Color color, float screenHeight)
    {
        // Rows are stored bottom first, so a negative height reads the region upright.
        var source = new Rl.Rectangle(src.X, src.Y, src.Width, -src.Height);
        var px = dst.X + (pivot.X * dst.Width);
        var py = screenHeight - (dst.Y + (pivot.Y * dst.Height));
        var dest = new Rl.Rectangle(px, py, dst.Width, dst.Height);
        var origin = new Vector2(pivot.X * dst.Width, (1f - pivot.Y) * dst.Height);
        RL.DrawTexturePro(texture, source, dest, origin, -degrees, ToRl(color));
    }

    private void DrawText(Text text, in InterfaceElement e, float screenHeight)
    {
        var layout = LayoutOf(text);
        var scale = MathF.Abs(text.Transform.LossyScale.Y);
        var size = text.FontSize * scale;
        if (layout.Count == 0 || size < 1f)
        {
            return;
        }

        var spacing = text.Spacing * scale;
        var rect = e.ScreenRect;
        layout.Resolve(_fonts, text.WordWrap ? rect.Width / size : float.PositiveInfinity, spacing / size);
        var top = screenHeight - rect.YMax;
        var lineHeight = size * LineHeight;
        var blockHeight = ((layout.Lines.Count - 1) * lineHeight) + size;
        var y = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => top,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + rect.Height - blockHeight,
            _ => top + ((rect.Height - blockHeight) * 0.5f),
        };
        var horizontal = (int)text.Alignment % 3;
        var alpha = e.Color.A;

        if (text.ShadowOffset != Vector2.Zero)
        {
            var offset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
            DrawLines(layout, rect, y, size, spacing, lineHeight, horizontal, offset, Fade(text.ShadowColor, alpha));
        }

        if (text.OutlineWidth > 0f)
        {
            var outline = Fade(text.OutlineColor, alpha);
            var w = text.OutlineWidth * scale;
            foreach (var d in OutlineDirections)
            {
                DrawLines(layout, rect, y, size, spacing, lineHeight, horizontal, d * w, outline);
            }
        }

        DrawLines(layout, rect, y, size, spacing, lineHeight, horizontal, Vector2.Zero, e.Color);
    }

    private static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };

    private void DrawLines(TextLayout layout, Rect rect, float top, float size, float spacing, float lineHeight, int horizontal, Vector2 offset, Color color)
    {
        var tint = ToRl(color);
        var lines = layout.Lines;
        var codepoints = layout.Codepoints;
        var slots = layout.Slots;
        var glyphs = layout.Glyphs;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var width = line.Width * size;
            var x = horizontal switch
            {
                0 => rect.X,
                2 => rect.XMax - width,
                _ => rect.X + ((rect.Width - width) * 0.5f),
            };
            x += offset.X;
            var y = top + (l * lineHeight) + offset.Y;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var font = _fonts.Font(slots[i]);
                var index = glyphs[i];
                var k = size / font.BaseSize;
                var cp = codepoints[i];
                if (cp != ' ' && cp != '\t')
                {
                    DrawGlyph(font, index, x, y, k, tint);
                }

                x += (TextLayout.Advance(font, index, slots[i]) * k) + spacing;
            }
        }
    }

    private static void DrawGlyph(Rl.Font font, int index, float x, float y, float k, Rl.Color tint)
    {
        var glyph = font.Glyphs[index];
        var rec = font.Recs[index];
        var pad = font.GlyphPadding;
        var source = new Rl.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
        var dest = new Rl.Rectangle(x + ((glyph.OffsetX - pad) * k), y + ((glyph.OffsetY - pad) * k), (rec.Width + (2 * pad)) * k, (rec.Height + (2 * pad)) * k);
        RL.DrawTexturePro(font.Texture, source, dest, Vector2.Zero, 0f, tint);
    }
}

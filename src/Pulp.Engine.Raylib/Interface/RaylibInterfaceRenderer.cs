using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Draws the interface canvases over the frame: canvases by sort order, each in hierarchy
/// order; images, raw images and text (with outline or shadow), canvas-group alpha applied.
/// The engine's screen has its origin at the bottom-left and Raylib's at the top-left, so every
/// y is turned over here. Each text is drawn from its cached image (see <see cref="TextImage"/>).
/// A frame allocates nothing once its texts have been seen.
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
    // GL blend factors for rendering text images.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // An image not drawn for this many frames gives its texture back.
    private const int UnusedFrames = 600;

    private readonly Dictionary<Text, TextImage> _texts = new(256);
    private Vector2 _screenSize;
    private readonly OpaqueCores _cores = new();

    // This frame's elements that hide what lies under their opaque middle: index and middle.
    private int[] _occluders = new int[16];
    private Rect[] _occluderCores = new Rect[16];
    private int _occluderCount;
    private readonly List<Text> _stale = [];
    private readonly List<Graphic> _graphics = new(256);
    private readonly List<Transform> _roots = new(16);
    private readonly HashSet<Texture2D> _warmed = [];
    private int _textsSeenAt = -1;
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
        if (ui.TextsVersion != _textsSeenAt)
        {
            // New texts (a scene, a pool): each gets its image holder now, hidden ones too, so a
            // text first shown in play (a toast, the combo word) finds one ready.
            _textsSeenAt = ui.TextsVersion;
            var texts = ui.Texts;
            for (var i = 0; i < texts.Count; i++)
            {
                _ = ImageOf(texts[i]);
            }

            WarmImages(ui);
        }

        ui.Build();
        var elements = ui.Elements;

        // Texts first ask for their codepoints, so each font loads at most once a frame.
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Graphic is Text text)
            {
                ImageOf(text).Layout.Prepare(text, _fonts);
            }
        }

        _fonts.Refresh();
        var screen = Screen.Of(world);
        var screenHeight = (float)screen.Height;
        _screenSize = new Vector2(screen.Width, screen.Height);

        // Window pixels per screen unit (above 1 on high-DPI displays): images are rendered at pixel size.
        var dpi = MathF.Max(1f, RL.GetRenderWidth() / (float)Math.Max(1, RL.GetScreenWidth()));

        // Images are brought up to date before anything is drawn, so the window is not left mid-batch.
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Color.A > 0f && e.Graphic is Text text)
            {
                var image = ImageOf(text);
                image.Direct = !Refresh(text, image, e, screenHeight, dpi);
            }
        }

        FindOccluders(elements);
        RL.BeginBlendMode(Rl.BlendMode.Alpha);
        for (var i = 0; i < elements.Count; i++)
        {
            // Faded below what a byte of alpha can show, it would only cost the fill.
            var e = elements[i];
            if (ColorMath.ToByte(e.Color.A) == 0)
            {
                continue;
            }

            switch (e.Graphic)
            {
                case Image image:
                    RL.BeginBlendMode(Rl.BlendMode.Alpha);
                    DrawImage(image, e, i, screenHeight);
                    break;
                case RawImage raw:
                    RL.BeginBlendMode(Rl.BlendMode.Alpha);
                    DrawRaw(raw, e, i, screenHeight);
                    break;
                case Text text:
                    DrawText(text, ImageOf(text), e, screenHeight, dpi);
                    break;
            }
        }

        RL.EndBlendMode();
        if (++_frames % UnusedFrames == 0)
        {
            ForgetUnusedTexts();
        }
    }

    /// <summary>
    /// Draws every image texture of every interface, hidden ones too, once and fully transparent, so
    /// it is on the device and a software rasteriser has built its code for that kind of texture
    /// (size, filtering, wrapping) before the image first shows: a toast's badge otherwise cost a
    /// compile of about 100 ms in the frame it slid in.
    /// </summary>
    private void WarmImages(InterfaceSystem ui)
    {
        // A hidden canvas is not listed, but its texts are: their roots hold the hidden interfaces.
        _roots.Clear();
        var canvases = ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            AddRoot(canvases[i].Transform);
        }

        var texts = ui.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            AddRoot(texts[i].Transform);
        }

        _graphics.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            _roots[i].SceneObject.GetComponentsInChildren(_graphics, includeInactive: true);
        }

        RL.BeginBlendMode(Rl.BlendMode.Alpha);
        var unit = new Rl.Rectangle(0f, 0f, 1f, 1f);
        for (var i = 0; i < _graphics.Count; i++)
        {
            var texture = _graphics[i] switch
            {
                Image image => image.Sprite?.Texture ?? image.Material?.MainTexture,
                RawImage raw => raw.Texture,
                _ => null,
            };
            if (texture is not null && _warmed.Add(texture))
            {
                RL.DrawTexturePro(_resources.Texture(texture), unit, unit, Vector2.Zero, 0f, new Rl.Color(0, 0, 0, 0));
            }
        }

        RL.EndBlendMode();
        _graphics.Clear();
        _roots.Clear();
        _warmed.Clear();
    }

    private void AddRoot(Transform t)
    {
        while (t.Parent is { } parent)
        {
            t = parent;
        }

        if (!_roots.Contains(t))
        {
            _roots.Add(t);
        }
    }

    public void Dispose()
    {
        foreach (var image in _texts.Values)
        {
            image.Dispose();
        }

        _texts.Clear();
        _fonts.Dispose();
    }

    private static Rl.Color ToRl(Color c) =>
        new(ColorMath.ToByte(c.R), ColorMath.ToByte(c.G), ColorMath.ToByte(c.B), ColorMath.ToByte(c.A));

    private TextImage ImageOf(Text text)
    {
        if (!_texts.TryGetValue(text, out var image))
        {
            image = new TextImage { LastUsed = _frames };
            _texts[text] = image;
        }

        return image;
    }

    /// <summary>Drops destroyed texts and lets unused images give their textures back.</summary>
    private void ForgetUnusedTexts()
    {
        _stale.Clear();
        foreach (var (text, image) in _texts)
        {
            if (text.IsDestroyed)
            {
                _stale.Add(text);
            }
            else if (_frames - image.LastUsed >= UnusedFrames)
            {
                image.Release();
            }
        }

        foreach (var text in _stale)
        {
            _texts.Remove(text, out var image);
            image!.Dispose();
        }

        _stale.Clear();
    }

    private void DrawImage(Image image, in InterfaceElement e, int index, float screenHeight)
    {
        if (Place(image, e, out var texture, out var src, out var dst, out var color))
        {
            DrawUncovered(index, _resources.Texture(texture), src, dst, image.RectTransform.Pivot, e.RotationDegrees, color, screenHeight);
        }
    }

    /// <summary>The texture, its region, the screen rectangle and the tint of an image; false when it shows nothing.</summary>
    private static bool Place(Image image, in InterfaceElement e, out Texture2D? texture, out Rect src, out Rect dst, out Color color)
    {
        var sprite = image.Sprite;
        texture = sprite?.Texture ?? image.Material?.MainTexture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        src = sprite is null ? new Rect(0f, 0f, tw, th) : new Rect(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Width, sprite.Rect.Height);
        dst = e.ScreenRect;
        color = e.Color;
        if (sprite is null && image.Material is not null)
        {
            color *= image.Material.Color;
        }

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
                return false;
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

        return true;
    }

    private void DrawRaw(RawImage raw, in InterfaceElement e, int index, float screenHeight)
    {
        var texture = raw.Texture;
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var uv = raw.UvRect;
        var src = new Rect(uv.X * tw, uv.Y * th, uv.Width * tw, uv.Height * th);
        DrawUncovered(index, _resources.Texture(texture), src, e.ScreenRect, raw.RectTransform.Pivot, e.RotationDegrees, e.Color, screenHeight);
    }

    /// <summary>
    /// Images drawn upright at full alpha over the whole of their texture overwrite every pixel
    /// of their opaque middle; what lies under it earlier in the frame need not be filled.
    /// </summary>
    private void FindOccluders(IReadOnlyList<InterfaceElement> elements)
    {
        _occluderCount = 0;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Graphic is not Image { Type: ImageType.Simple } image || e.RotationDegrees != 0f
                || !Place(image, e, out var texture, out var src, out var dst, out var color)
                || ColorMath.ToByte(color.A) != 255
                || src != new Rect(0f, 0f, texture?.Width ?? 1, texture?.Height ?? 1)
                || !_cores.TryInset(texture, out var insetX, out var insetY))
            {
                continue;
            }

            if (_occluderCount == _occluders.Length)
            {
                Array.Resize(ref _occluders, _occluderCount * 2);
                Array.Resize(ref _occluderCores, _occluderCount * 2);
            }

            var dx = dst.Width * insetX;
            var dy = dst.Height * insetY;
            _occluders[_occluderCount] = i;
            _occluderCores[_occluderCount] = new Rect(dst.X + dx, dst.Y + dy, dst.Width - (2f * dx), dst.Height - (2f * dy));
            _occluderCount++;
        }
    }

    // Upright, an image is drawn around the largest opaque middle drawn over it later, in up to four bands.
    private void DrawUncovered(int index, Rl.Texture2D texture, Rect src, Rect dst, Vector2 pivot, float degrees, Color color, float screenHeight)
    {
        var cover = default(Rect);
        var covered = 0f;
        if (degrees == 0f)
        {
            for (var k = 0; k < _occluderCount; k++)
            {
                if (_occluders[k] > index)
                {
                    var c = _occluderCores[k];
                    var x0 = MathF.Max(dst.X, c.X);
                    var y0 = MathF.Max(dst.Y, c.Y);
                    var x1 = MathF.Min(dst.XMax, c.XMax);
                    var y1 = MathF.Min(dst.YMax, c.YMax);
                    var area = (x1 - x0) * (y1 - y0);
                    if (x1 > x0 && y1 > y0 && area > covered)
                    {
                        covered = area;
                        cover = new Rect(x0, y0, x1 - x0, y1 - y0);
                    }
                }
            }
        }

        // A sliver is not worth four quads.
        if (covered < 0.1f * dst.Width * dst.Height)
        {
            DrawQuad(texture, src, dst, pivot, degrees, color, screenHeight);
            return;
        }

        DrawPart(texture, src, dst, new Rect(dst.X, dst.Y, dst.Width, cover.Y - dst.Y), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(dst.X, cover.YMax, dst.Width, dst.YMax - cover.YMax), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(dst.X, cover.Y, cover.X - dst.X, cover.Height), color, screenHeight);
        DrawPart(texture, src, dst, new Rect(cover.XMax, cover.Y, dst.XMax - cover.XMax, cover.Height), color, screenHeight);
    }

    // The part of an upright quad inside a piece of its rectangle, the texture region cut to match.
    private void DrawPart(Rl.Texture2D texture, Rect src, Rect dst, Rect piece, Color color, float screenHeight)
    {
        if (piece.Width <= 0f || piece.Height <= 0f)
        {
            return;
        }

        var kx = src.Width / dst.Width;
        var ky = src.Height / dst.Height;
        var part = new Rect(src.X + ((piece.X - dst.X) * kx), src.Y + ((piece.Y - dst.Y) * ky), piece.Width * kx, piece.Height * ky);
        DrawQuad(texture, part, piece, Vector2.Zero, 0f, color, screenHeight);
    }

    /// <summary>
    /// Draws a texture region (bottom-up pixel rows, as the engine keeps them) over a screen
    /// rectangle (bottom-left origin), turned about the pivot.
    /// </summary>
    private void DrawQuad(Rl.Texture2D texture, Rect src, Rect dst, Vector2 pivot, float degrees, Color color, float screenHeight)
    {
        // Rows are stored bottom first, so a negative height reads the region upright.
        var source = new Rl.Rectangle(src.X, src.Y, src.Width, -src.Height);
        var px = dst.X + (pivot.X * dst.Width);
        var py = screenHeight - (dst.Y + (pivot.Y * dst.Height));
        var dest = new Rl.Rectangle(px, py, dst.Width, dst.Height);
        var origin = new Vector2(pivot.X * dst.Width, (1f - pivot.Y) * dst.Height);
        if (OffScreen(px, py, origin, dst.Width, dst.Height, degrees))
        {
            return;
        }

        RL.DrawTexturePro(texture, source, dest, origin, -degrees, ToRl(color));
    }

    /// <summary>
    /// Whether a quad placed at (x, y) by its origin, turned about it, misses the screen: a panel
    /// slid away or a toast waiting above the top still reaches the driver otherwise.
    /// </summary>
    private bool OffScreen(float x, float y, Vector2 origin, float width, float height, float degrees)
    {
        float left, top, right, bottom;
        if (degrees == 0f)
        {
            left = x - origin.X;
            top = y - origin.Y;
            right = left + width;
            bottom = top + height;
        }
        else
        {
            // Turned, it stays within its farthest corner's reach of the origin.
            var reach = MathF.Sqrt((MathF.Max(origin.X, width - origin.X) * MathF.Max(origin.X, width - origin.X))
                + (MathF.Max(origin.Y, height - origin.Y) * MathF.Max(origin.Y, height - origin.Y)));
            left = x - reach;
            top = y - reach;
            right = x + reach;
            bottom = y + reach;
        }

        return right <= 0f || bottom <= 0f || left >= _screenSize.X || top >= _screenSize.Y;
    }

    /// <summary>
    /// Where and how big a text's block is: its anchor (left edge of the rectangle, top of the
    /// first line) and sizes, in the units asked for (window pixels or screen units).
    /// </summary>
    private readonly record struct TextPlacement(Vector2 Anchor, float Width, float Size, float Spacing, float LineHeight, int Horizontal, float Outline, Vector2 Shadow)
    {
        /// <summary>The same block with every length but its anchor scaled.</summary>
        public TextPlacement Scaled(float k) => this with
        {
            Width = Width * k,
            Size = Size * k,
            Spacing = Spacing * k,
            LineHeight = LineHeight * k,
            Outline = Outline * k,
            Shadow = Shadow * k,
        };
    }

    /// <summary>Lays the text out; false when there is nothing to draw.</summary>
    private bool Place(Text text, TextLayout layout, in InterfaceElement e, float screenHeight, float unit, out TextPlacement placement)
    {
        var scale = MathF.Abs(text.Transform.LossyScale.Y);
        var size = text.FontSize * scale;
        if (layout.Count == 0 || size < 1f)
        {
            placement = default;
            return false;
        }

        var rect = e.ScreenRect;
        scale *= layout.Fit(_fonts, text.WordWrap, rect.Width / size, rect.Height / size, text.Spacing / text.FontSize, LineHeight);
        size = text.FontSize * scale;
        var spacing = text.Spacing * scale;
        var top = screenHeight - rect.YMax;
        var lineHeight = size * LineHeight;
        var blockHeight = ((layout.Lines.Count - 1) * lineHeight) + size;
        var y = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => top,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => top + rect.Height - blockHeight,
            _ => top + ((rect.Height - blockHeight) * 0.5f),
        };
        var shadow = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
        placement = new TextPlacement(
            new Vector2(rect.X, y) * unit,
            rect.Width * unit,
            size * unit,
            spacing * unit,
            lineHeight * unit,
            (int)text.Alignment % 3,
            text.OutlineWidth > 0f ? text.OutlineWidth * scale * unit : 0f,
            shadow * unit);
        return true;
    }

    /// <summary>Brings the text's cached image up to date with its look; false to draw it glyph by glyph.</summary>
    private bool Refresh(Text text, TextImage image, in InterfaceElement e, float screenHeight, float dpi)
    {
        if (!Place(text, image.Layout, e, screenHeight, dpi, out var p))
        {
            image.Rendered(default, Vector2.Zero, 0, 0);
            return true;
        }

        var look = TextLook.Of(text, _fonts.Generation, p.Size, p.Spacing, p.Width, p.Outline, p.Shadow, e.Color, p.Anchor);
        var whole = p.Anchor - look.Phase;
        var last = image.LastLook;
        var redraw = TextRedrawRules.Decide(image.Valid, image.Look, last, look);
        image.LastLook = look;
        if (redraw == TextRedraw.Keep)
        {
            image.Place(whole + image.Offset, 1f);
            return true;
        }

        if (redraw == TextRedraw.Stretch)
        {
            Stretch(image, p, look, whole);
            return true;
        }

        // Changing and beyond what its image can show (just shown, popping up): glyph by glyph
        // this frame, rendered once it rests. Not while faded: drawn glyph by glyph, its outline
        // would show through its fill.
        if (redraw == TextRedraw.Direct && ColorMath.ToByte(e.Color.A) == 255)
        {
            return false;
        }

        // A faded text growing (a word popping up while it fades in) is rendered larger than it
        // is, so the next frames shrink its image instead of rendering it again.
        var ahead = redraw == TextRedraw.Direct && last.ScaleTo(look) is > 1.0001f;
        var rendered = ahead ? p.Scaled(TextRedrawRules.Headroom) : p;
        var renderedLook = ahead
            ? TextLook.Of(text, _fonts.Generation, rendered.Size, rendered.Spacing, rendered.Width, rendered.Outline, rendered.Shadow, e.Color, p.Anchor)
            : look;
        if (!Render(text, image, rendered, renderedLook, e.Color))
        {
            image.Release();
            return false;
        }

        if (ahead)
        {
            Stretch(image, p, look, whole);
        }
        else
        {
            image.Place(whole + image.Offset, 1f);
        }

        return true;
    }

    /// <summary>
    /// Places an image rendered for another size or position inside a pixel: its glyphs' corner
    /// goes where this frame's glyphs begin, everything scaled alike; at its own size it stays on
    /// whole pixels, so it is as sharp as when rendered.
    /// </summary>
    private void Stretch(TextImage image, in TextPlacement p, in TextLook look, Vector2 whole)
    {
        if (image.Width == 0)
        {
            return;
        }

        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        DrawLines(image.Layout, look.Phase, p, Vector2.Zero, default, draw: false, ref min, ref max);
        var k = look.Size / image.Look.Size;
        var topLeft = whole + min + ((image.Offset - image.GlyphCorner) * k);
        if (MathF.Abs(k - 1f) < 1e-4f)
        {
            image.Place(new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), 1f);
        }
        else
        {
            image.Place(topLeft, k);
        }
    }

    /// <summary>Renders the text's image for a placement; false when it is too large to keep or the device gave no texture.</summary>
    private bool Render(Text text, TextImage image, in TextPlacement p, in TextLook look, Color fill)
    {
        // The image keeps the text's position inside a pixel, so drawn at whole pixels it matches
        // glyphs drawn straight to the window.
        var phase = look.Phase;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        DrawLines(image.Layout, phase, p, Vector2.Zero, default, draw: false, ref min, ref max);
        if (min.X > max.X)
        {
            image.Rendered(look, Vector2.Zero, 0, 0);
            return true;
        }

        var corner = min;

        min -= new Vector2(p.Outline) - Vector2.Min(p.Shadow, Vector2.Zero);
        max += new Vector2(p.Outline) + Vector2.Max(p.Shadow, Vector2.Zero);
        var origin = new Vector2(MathF.Floor(min.X), MathF.Floor(min.Y));
        var width = (int)MathF.Ceiling(max.X - origin.X);
        var height = (int)MathF.Ceiling(max.Y - origin.Y);
        if (width > TextImage.MaxSide || height > TextImage.MaxSide || !image.Reserve(width, height))
        {
            return false;
        }

        // Into a clear texture, "over" with premultiplied results, so the image blends as one layer.
        RL.BeginTextureMode(image.Target);
        RL.ClearBackground(new Rl.Color(0, 0, 0, 0));
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Rl.BlendMode.CustomSeparate);
        DrawPasses(image.Layout, phase - origin, p, text.ShadowColor, text.OutlineColor, fill with { A = 1f });
        RL.EndBlendMode();
        RL.EndTextureMode();
        image.Rendered(look, origin, width, height);
        image.GlyphCorner = corner;
        return true;
    }

    private void DrawText(Text text, TextImage image, in InterfaceElement e, float screenHeight, float dpi)
    {
        image.LastUsed = _frames;
        if (image.Direct)
        {
            // Not cached: glyph by glyph, each pass faded.
            RL.BeginBlendMode(Rl.BlendMode.Alpha);
            if (Place(text, image.Layout, e, screenHeight, 1f, out var p))
            {
                var alpha = e.Color.A;
                DrawPasses(image.Layout, p.Anchor, p, Fade(text.ShadowColor, alpha), Fade(text.OutlineColor, alpha), e.Color);
            }

            return;
        }

        if (image.Width == 0)
        {
            return;
        }

        var topLeft = image.TopLeft / dpi;
        var texture = image.Target.Texture;
        var source = new Rl.Rectangle(0f, texture.Height - image.Height, image.Width, -image.Height);
        var dest = new Rl.Rectangle(topLeft.X, topLeft.Y, image.Width * image.Scale / dpi, image.Height * image.Scale / dpi);
        if (OffScreen(dest.X, dest.Y, Vector2.Zero, dest.Width, dest.Height, 0f))
        {
            return;
        }

        var a = ColorMath.ToByte(e.Color.A);
        RL.BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, new Rl.Color(a, a, a, a));
    }

    private void DrawPasses(TextLayout layout, Vector2 anchor, in TextPlacement p, Color shadow, Color outline, Color fill)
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

    private static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };

    /// <summary>Draws the glyphs at their shaped positions, or only grows the bounds of their quads.</summary>
    private void DrawLines(TextLayout layout, Vector2 anchor, in TextPlacement p, Vector2 offset, Rl.Color tint, bool draw, ref Vector2 min, ref Vector2 max)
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

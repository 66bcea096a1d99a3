using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Draws the interface's texts, each from its cached image (see <see cref="TextImage"/>): the
/// image cache, where a text's block goes, and the shadow, outline and fill glyph passes for
/// texts drawn straight to the window or into their image.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    // GL blend factors for rendering text images.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    // An image not drawn for this many frames gives its texture back.
    private const int UnusedFrames = 600;

    /// <summary>
    /// Text images rendered in one frame at most. Each is a pass of its own that the frame waits
    /// for (about a millisecond on a software rasteriser, up to five on a busy machine, where four
    /// made a round end's frames 20 ms), and a panel coming in changes twenty at once; the rest are
    /// drawn glyph by glyph meanwhile and rendered on the frames after.
    /// </summary>
    internal const int RendersPerFrame = 2;

    private readonly FontLibrary _fonts;
    private readonly GlyphPasses _glyphs;
    private readonly Dictionary<Text, TextImage> _texts = new(256);
    private readonly List<Text> _stale = new(64);
    private int _frames;
    private bool _evictionRehearsed;
    private int _renderedThisFrame;

    public TextDrawer(Log log)
    {
        _fonts = new FontLibrary(log);
        _glyphs = new GlyphPasses(_fonts);
    }

    /// <summary>Gives each text its image holder now, hidden ones too, so a text first shown in play finds one ready.</summary>
    public void Track(IReadOnlyList<Text> texts)
    {
        for (var i = 0; i < texts.Count; i++)
        {
            _ = ImageOf(texts[i]);
        }

        // The first unused image let go in play would bind the unload there (a precompiled build
        // allocates a little at a native call's first run): bound now, with the texts.
        if (!_evictionRehearsed)
        {
            _evictionRehearsed = true;
            RL.UnloadRenderTexture(RL.LoadRenderTexture(1, 1));
        }
    }

    /// <summary>Texts first ask for their codepoints, so each font loads at most once a frame.</summary>
    public void Prepare(IReadOnlyList<InterfaceElement> elements)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            if (elements[i].Graphic is Text text)
            {
                ImageOf(text).Layout.Prepare(text, _fonts);
            }
        }

        _fonts.Refresh();
    }

    /// <summary>Brings the shown texts' images up to date, before anything is drawn, so the window is not left mid-batch.</summary>
    public void Refresh(IReadOnlyList<InterfaceElement> elements, Vector2 screen, float dpi)
    {
        _renderedThisFrame = 0;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            if (e.Color.A > 0f && e.Graphic is Text text)
            {
                var image = ImageOf(text);
                image.Direct = !Refresh(text, image, e, screen.Y, dpi);
            }
        }
    }

    public void Draw(Text text, in InterfaceElement e, Vector2 screen, float dpi) => DrawText(text, ImageOf(text), e, screen, dpi);

    /// <summary>Counts the frame; now and then drops what is no longer drawn.</summary>
    public void EndFrame()
    {
        if (++_frames % UnusedFrames == 0)
        {
            ForgetUnusedTexts();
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

    private bool Place(Text text, TextLayout layout, in InterfaceElement e, float screenHeight, float unit, out TextPlacement placement) =>
        TextPlacement.TryPlace(text, layout, _fonts, e, screenHeight, unit, out placement);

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

        // Over the frame's renders, an opaque text is drawn glyph by glyph and rendered on a later frame.
        var opaque = ColorMath.ToByte(e.Color.A) == 255;
        if (_renderedThisFrame >= RendersPerFrame && opaque)
        {
            return false;
        }

        _renderedThisFrame++;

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
        _glyphs.DrawLines(image.Layout, look.Phase, p, Vector2.Zero, default, draw: false, ref min, ref max);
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
        _glyphs.DrawLines(image.Layout, phase, p, Vector2.Zero, default, draw: false, ref min, ref max);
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
        FrameWork.Count(FrameWorkKind.TextImages);
        RL.BeginTextureMode(image.Target);
        RL.ClearBackground(new Rl.Color(0, 0, 0, 0));
        Rl.Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.BeginBlendMode(Rl.BlendMode.CustomSeparate);
        _glyphs.DrawPasses(image.Layout, phase - origin, p, text.ShadowColor, text.OutlineColor, fill with { A = 1f });
        RL.EndBlendMode();
        RL.EndTextureMode();
        image.Rendered(look, origin, width, height);
        image.GlyphCorner = corner;
        return true;
    }

    private void DrawText(Text text, TextImage image, in InterfaceElement e, Vector2 screen, float dpi)
    {
        image.LastUsed = _frames;
        if (image.Direct)
        {
            // Not cached: glyph by glyph, each pass faded.
            RL.BeginBlendMode(Rl.BlendMode.Alpha);
            if (Place(text, image.Layout, e, screen.Y, 1f, out var p))
            {
                var alpha = e.Color.A;
                _glyphs.DrawPasses(image.Layout, p.Anchor, p, Fade(text.ShadowColor, alpha), Fade(text.OutlineColor, alpha), e.Color);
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
        if (RaylibInterfaceRenderer.OffScreen(screen, dest.X, dest.Y, Vector2.Zero, dest.Width, dest.Height, 0f))
        {
            return;
        }

        var a = ColorMath.ToByte(e.Color.A);
        RL.BeginBlendMode(Rl.BlendMode.AlphaPremultiply);
        RL.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, new Rl.Color(a, a, a, a));
    }

    private static Color Fade(Color c, float alpha) => c with { A = c.A * alpha };
}

namespace Pulp.Engine.Raylib;

/// <summary>
/// How a text is drawn this frame. Rendering its cached image switches to the image's own
/// target and back, and on a software rasteriser each such switch is a pass of its own that the
/// frame waits for: 0.6 ms and 1.3 ms of CPU a text, whatever its size. A toast sliding in by
/// part of a pixel a frame, or a word popping up, did that for every text every frame. While a
/// text changes, its image is shown shifted or scaled where it can be, or the text is drawn glyph
/// by glyph; once it rests (the same look two frames running) it is rendered for exactly where
/// and how big it is.
/// </summary>
internal enum TextRedraw
{
    /// <summary>The image shows the text as it is.</summary>
    Keep,

    /// <summary>The text is moving or scaling and its image can show it shifted or scaled.</summary>
    Stretch,

    /// <summary>The text is changing beyond what its image shows: glyph by glyph this frame.</summary>
    Direct,

    /// <summary>A new image, for exactly this look.</summary>
    Render,
}

/// <summary>The rules behind <see cref="TextRedraw"/>.</summary>
internal static class TextRedrawRules
{
    /// <summary>How much larger than it is a growing text is rendered, where it is rendered while it changes.</summary>
    public const float Headroom = 1.4f;

    // Shrunk by filtered reads, an image stays sharp down to about this; past its own size it softens.
    private const float MinScale = 0.7f;
    private const float MaxScale = 1.08f;

    /// <summary>What to do with an image rendered for <paramref name="image"/>, showing <paramref name="now"/> after <paramref name="last"/>.</summary>
    public static TextRedraw Decide(bool valid, in TextLook image, in TextLook last, in TextLook now)
    {
        if (valid && image == now)
        {
            return TextRedraw.Keep;
        }

        // At rest: worth one exact image.
        if (now == last)
        {
            return TextRedraw.Render;
        }

        return valid && image.ScaleTo(now) is { } k && k >= MinScale && k <= MaxScale ? TextRedraw.Stretch : TextRedraw.Direct;
    }
}

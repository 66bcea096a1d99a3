namespace Pulp.Engine.Raylib;

/// <summary>
/// Whether a text's cached image is rendered again this frame. Rendering means a switch to the
/// image's own target and back, which on a software rasteriser waits for what is drawn so far;
/// a toast sliding in by part of a pixel a frame, or a word popping up, did that for every text
/// every frame. While a text moves or scales, its image is shown shifted or scaled instead, and
/// once the text is at rest it is rendered for exactly where and how big it is.
/// </summary>
internal enum TextRedraw
{
    /// <summary>The image shows the text as it is.</summary>
    Keep,

    /// <summary>The text is moving or scaling and its image can show it shifted or scaled.</summary>
    Stretch,

    /// <summary>A new image, for exactly this look.</summary>
    Render,

    /// <summary>A new image for a growing text, rendered <see cref="TextRedrawRules.Headroom"/> times larger.</summary>
    RenderAhead,
}

/// <summary>The rules behind <see cref="TextRedraw"/>.</summary>
internal static class TextRedrawRules
{
    /// <summary>How much larger a growing text is rendered than it is now.</summary>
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
        var moving = now != last;
        if (valid && moving && image.ScaleTo(now) is { } k && k >= MinScale && k <= MaxScale)
        {
            return TextRedraw.Stretch;
        }

        return moving && last.ScaleTo(now) is > 1.0001f ? TextRedraw.RenderAhead : TextRedraw.Render;
    }
}

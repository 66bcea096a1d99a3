using System.Numerics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Everything that decides the pixels of a text's cached image, in window pixels: the string
/// and fonts (by version), size, spacing, the rectangle width lines are broken and aligned in,
/// outline, shadow, colours, and where the text falls inside a pixel. Alpha is left out: the
/// cached image is drawn faded, so fades and canvas groups never render it again. Moving a text
/// by whole pixels keeps its image.
/// </summary>
internal readonly record struct TextLook(
    int TextVersion,
    int FontGeneration,
    float Size,
    float Spacing,
    float Width,
    int Horizontal,
    bool Wrap,
    float Outline,
    Vector2 Shadow,
    Color Fill,
    Color OutlineColor,
    Color ShadowColor,
    Vector2 Phase)
{
    /// <summary>The look of a text whose block starts at <paramref name="anchor"/> (window pixels).</summary>
    public static TextLook Of(Text text, int fontGeneration, float size, float spacing, float width, float outline, Vector2 shadow, Color fill, Vector2 anchor) => new(
        text.TextVersion,
        fontGeneration,
        size,
        spacing,
        width,
        (int)text.Alignment % 3,
        text.WordWrap,
        outline,
        shadow,
        fill with { A = 1f },
        outline > 0f ? text.OutlineColor : default,
        shadow != Vector2.Zero ? text.ShadowColor : default,
        anchor - new Vector2(MathF.Floor(anchor.X), MathF.Floor(anchor.Y)));

    /// <summary>
    /// How much this look's image is scaled to show <paramref name="other"/>: the same string,
    /// fonts, colours and line breaks, every length scaled alike and the place anywhere; null when
    /// only a new image shows it.
    /// </summary>
    public float? ScaleTo(in TextLook other)
    {
        if (TextVersion != other.TextVersion || FontGeneration != other.FontGeneration || Horizontal != other.Horizontal
            || Wrap != other.Wrap || Fill != other.Fill || OutlineColor != other.OutlineColor || ShadowColor != other.ShadowColor
            || Size <= 0f)
        {
            return null;
        }

        var k = other.Size / Size;

        // The width only breaks lines when wrapping; otherwise it just places them.
        return Alike(Spacing * k, other.Spacing) && Alike(Outline * k, other.Outline)
            && Alike(Shadow.X * k, other.Shadow.X) && Alike(Shadow.Y * k, other.Shadow.Y)
            && (!Wrap || Alike(Width * k, other.Width))
            ? k
            : null;
    }

    private static bool Alike(float a, float b) => MathF.Abs(a - b) <= 1e-3f * MathF.Max(1f, MathF.Abs(b));
}

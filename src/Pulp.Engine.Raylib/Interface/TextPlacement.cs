using System.Numerics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Where and how big a text's block is: its anchor (left edge of the rectangle, top of the
/// first line) and sizes, in the units asked for (window pixels or screen units).
/// </summary>
internal readonly record struct TextPlacement(Vector2 Anchor, float Width, float Size, float Spacing, float LineHeight, int Horizontal, float Outline, Vector2 Shadow)
{
    // Lines are this many font sizes apart.
    private const float LineHeightEm = 1.2f;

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

    /// <summary>Lays the text out; false when there is nothing to draw.</summary>
    public static bool TryPlace(Text text, TextLayout layout, FontLibrary fonts, in InterfaceElement e, float screenHeight, float unit, out TextPlacement placement)
    {
        var scale = MathF.Abs(text.Transform.LossyScale.Y);
        var size = text.FontSize * scale;
        if (layout.Count == 0 || size < 1f)
        {
            placement = default;
            return false;
        }

        var rect = e.ScreenRect;
        scale *= layout.Fit(fonts, text.WordWrap, rect.Width / size, rect.Height / size, text.Spacing / text.FontSize, LineHeightEm);
        size = text.FontSize * scale;
        var spacing = text.Spacing * scale;
        var top = screenHeight - rect.YMax;
        var lineHeight = size * LineHeightEm;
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
}

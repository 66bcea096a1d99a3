namespace Pulp.Engine;

/// <summary>One laid-out line: its first element (codepoint or glyph), how many, and its width (advances and spacing).</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks text into lines for a drawer: at newlines, and to fit a width at spaces, after hyphens
/// and at zero-width spaces. Scripts written without spaces (Thai, Chinese, Japanese) carry a
/// zero-width space at each place a line may break, put into the text tables by the Unicode
/// line-breaking rules and word dictionaries (a test checks every table), so no word is split.
/// A word longer than the width stays whole on its own line. Units are whatever the advances
/// use. Elements may be shaped glyphs, each with the codepoint that starts its cluster; letter
/// spacing goes only before elements that advance, so a mark placed over its base is never
/// pushed off it.
/// </summary>
public static class TextLines
{
    /// <summary>Marks a place a line may break, drawn as nothing.</summary>
    public const int ZeroWidthSpace = 0x200B;

    public static void Break(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float maxWidth, float spacing, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        var count = codepoints.Length;
        var start = 0;
        var width = 0f;
        var nextStart = -1;
        var widthAtBreak = 0f;
        for (var i = 0; i < count; i++)
        {
            var cp = codepoints[i];
            if (cp == '\n')
            {
                lines.Add(new TextLine(start, i - start, width));
                start = i + 1;
                width = 0f;
                nextStart = -1;
                continue;
            }

            var advance = Step(advances, i, start, spacing);
            // Closing punctuation hangs past the edge rather than start a line; what takes no room never breaks one.
            if (advance > 0f && width + advance > maxWidth && i > start && !IsNoLineStart(cp))
            {
                if (cp == ' ')
                {
                    lines.Add(new TextLine(start, i - start, width));
                    start = i + 1;
                    width = 0f;
                    nextStart = -1;
                    continue;
                }

                if (nextStart > start)
                {
                    lines.Add(new TextLine(start, nextStart - start, widthAtBreak));
                    start = nextStart;
                    width = 0f;
                    for (var k = start; k < i; k++)
                    {
                        width += Step(advances, k, start, spacing);
                    }
                }

                nextStart = -1;
                advance = Step(advances, i, start, spacing);
            }

            width += advance;
            if (cp == ' ')
            {
                nextStart = i + 1;
                widthAtBreak = width - advance;
            }
            else if (cp is '-' or ZeroWidthSpace)
            {
                nextStart = i + 1;
                widthAtBreak = width;
            }
        }

        lines.Add(new TextLine(start, count - start, width));
    }

    /// <summary>What element <paramref name="i"/> adds to a line that starts at <paramref name="start"/>.</summary>
    public static float Step(ReadOnlySpan<float> advances, int i, int start, float spacing) =>
        advances[i] + (i > start && advances[i] != 0f ? spacing : 0f);

    private static bool IsNoLineStart(int cp) =>
        cp is '.' or ',' or '!' or '?' or ')' or 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF01 or 0xFF1F
            or 0xFF09 or 0x300D or 0x300F or 0x3011 or 0x30FC;
}

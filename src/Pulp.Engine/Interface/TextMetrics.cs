using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// The size of a text without a font: advances in em of the game's bold rounded Latin face,
/// read from the font once, and typical advances for the other scripts. Lines break as the
/// drawer breaks them (<see cref="TextLines"/>) and stand 1.2 em apart, so a block measured here
/// is within a few percent of the drawn one. Reuses its buffers, so measuring allocates nothing
/// once they have grown to the longest text.
/// </summary>
public sealed class TextMetrics
{
    /// <summary>Line pitch in em, as the drawer spaces lines.</summary>
    public const float LineHeight = 1.2f;

    // Space to '~', in em.
    private static readonly float[] Ascii =
    [
        0.263f, 0.258f, 0.245f, 0.643f, 0.570f, 0.770f, 0.656f, 0.140f, 0.245f, 0.245f, 0.342f, 0.491f, 0.220f, 0.351f, 0.213f, 0.421f,
        0.518f, 0.352f, 0.527f, 0.537f, 0.586f, 0.564f, 0.521f, 0.491f, 0.521f, 0.521f, 0.175f, 0.175f, 0.491f, 0.456f, 0.491f, 0.491f,
        0.981f, 0.630f, 0.648f, 0.697f, 0.702f, 0.628f, 0.561f, 0.697f, 0.781f, 0.273f, 0.561f, 0.598f, 0.576f, 0.881f, 0.744f, 0.826f,
        0.559f, 0.826f, 0.567f, 0.617f, 0.593f, 0.758f, 0.661f, 0.841f, 0.642f, 0.601f, 0.665f, 0.288f, 0.421f, 0.288f, 0.421f, 0.421f,
        0.245f, 0.605f, 0.630f, 0.539f, 0.630f, 0.557f, 0.329f, 0.605f, 0.613f, 0.271f, 0.257f, 0.510f, 0.269f, 0.841f, 0.612f, 0.605f,
        0.630f, 0.630f, 0.436f, 0.487f, 0.360f, 0.612f, 0.491f, 0.653f, 0.500f, 0.483f, 0.484f, 0.351f, 0.351f, 0.351f, 0.421f,
    ];

    private readonly List<TextLine> _lines = new(8);
    private int[] _codepoints = new int[64];
    private float[] _advances = new float[64];

    /// <summary>The advance of one codepoint in em.</summary>
    public static float Advance(int cp) => cp switch
    {
        >= 32 and < 127 => Ascii[cp - 32],
        '\n' or TextLines.ZeroWidthSpace => 0f,
        // Combining marks sit on their base.
        (>= 0x0300 and <= 0x036F) or (>= 0x0E31 and <= 0x0E3A and not 0x0E32 and not 0x0E33) or (>= 0x0E47 and <= 0x0E4E) or (>= 0x0900 and <= 0x0903) => 0f,
        >= 0x0400 and <= 0x04FF => 0.72f,
        >= 0x0E00 and <= 0x0E7F => 0.45f,
        >= 0x0900 and <= 0x097F => 0.55f,
        >= 0x1100 and <= 0x11FF or >= 0xAC00 and <= 0xD7AF => 1f,
        (>= 0x3040 and <= 0x30FF) or (>= 0x3400 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FFFF) => 1f,
        >= 0x2000 and <= 0x206F => 0.5f,
        _ => 0.64f,
    };

    /// <summary>
    /// The block a string takes: its widest line and its height, in the units of <paramref name="size"/>.
    /// <paramref name="wrapWidth"/> is the width lines break at (infinity for none); spacing is per letter.
    /// </summary>
    public Vector2 Measure(string text, float size, float spacing, float wrapWidth)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || size <= 0f)
        {
            return Vector2.Zero;
        }

        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            if (count == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, count * 2);
                Array.Resize(ref _advances, count * 2);
            }

            _codepoints[count] = cp;
            _advances[count] = Advance(cp);
            count++;
        }

        var em = spacing / size;
        TextLines.Break(_codepoints.AsSpan(0, count), _advances.AsSpan(0, count), wrapWidth / size, em, _lines);
        var widest = 0f;
        for (var i = 0; i < _lines.Count; i++)
        {
            widest = MathF.Max(widest, _lines[i].Width);
        }

        return new Vector2(widest * size, ((_lines.Count - 1) * LineHeight * size) + size);
    }

    /// <summary>
    /// Where a text's letters land inside its element's screen rectangle: the block measured at the
    /// element's scale, placed by the text's alignment, as the drawer places it.
    /// </summary>
    public Rect InkRect(Text text, Rect screenRect, float scale)
    {
        ArgumentNullException.ThrowIfNull(text);
        var size = text.FontSize * scale;
        var wrap = text.WordWrap ? screenRect.Width : float.PositiveInfinity;
        var key = new Vector3(text.TextVersion, size, wrap + (text.Spacing * 1e-3f));
        if (text.MeasuredFor != key)
        {
            text.MeasuredBlock = Measure(text.Value, size, text.Spacing * scale, wrap);
            text.MeasuredFor = key;
        }

        var block = text.MeasuredBlock;
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column switch
        {
            0 => screenRect.X,
            2 => screenRect.XMax - block.X,
            _ => screenRect.X + ((screenRect.Width - block.X) * 0.5f),
        };
        var y = row switch
        {
            0 => screenRect.YMax - block.Y,
            2 => screenRect.Y,
            _ => screenRect.Y + ((screenRect.Height - block.Y) * 0.5f),
        };
        return new Rect(x, y, block.X, block.Y);
    }
}

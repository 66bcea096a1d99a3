using System.Numerics;
using System.Text;

namespace Pulp.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A line (or lines) of text. The UTF-8 bytes a backend draws are cached and re-encoded only
/// when the string changes, so text drawn every frame costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private byte[] _utf8 = [0];

    public string Value
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(_text, value, StringComparison.Ordinal))
            {
                return;
            }

            _text = value;
            var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
            Encoding.UTF8.GetBytes(value, bytes);
            _utf8 = bytes;
            TextVersion++;
        }
    }

    /// <summary>Bumps when the string changes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The string as UTF-8 with a terminating zero.</summary>
    public ReadOnlySpan<byte> Utf8 => _utf8;

    /// <summary>Font size in canvas units (scaled with the canvas).</summary>
    public float FontSize { get; set; } = 36f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces (and between CJK characters) to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Extra space between letters, in canvas units.</summary>
    public float Spacing { get; set; } = 1f;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>Drop-shadow offset in canvas units (+y up); zero for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.6f);

    public override string ToString() => _text;
}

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
/// A line (or lines) of text. The UTF-8 bytes a backend draws are encoded when asked for after
/// the string changed, into a buffer that only grows, so text drawn every frame costs nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = string.Empty;
    private byte[] _utf8 = [0];
    private int _utf8Length = 1;
    private int _utf8Version;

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
            TextVersion++;
        }
    }

    /// <summary>Bumps when the string changes.</summary>
    public int TextVersion { get; private set; }

    /// <summary>The string as UTF-8 with a terminating zero.</summary>
    public ReadOnlySpan<byte> Utf8
    {
        get
        {
            if (_utf8Version != TextVersion)
            {
                _utf8Version = TextVersion;
                var length = Encoding.UTF8.GetByteCount(_text) + 1;
                if (length > _utf8.Length)
                {
                    _utf8 = new byte[Math.Max(length, _utf8.Length * 2)];
                }

                Encoding.UTF8.GetBytes(_text, _utf8);
                _utf8[length - 1] = 0;
                _utf8Length = length;
            }

            return _utf8.AsSpan(0, _utf8Length);
        }
    }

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

    /// <summary>Where the layout check last found its letters, so it can tell a text at rest from one in motion.</summary>
    internal Rect LastInk { get; set; }

    /// <summary>The block last measured for the layout check and what it was measured for, so an unchanged text is not measured again.</summary>
    internal Vector2 MeasuredBlock { get; set; }

    internal Vector3 MeasuredFor { get; set; } = new(-1f, -1f, -1f);

    public override string ToString() => _text;

    internal override void Attached() => InterfaceSystem.Of(World).AddText(this);

    internal override void Removed() => InterfaceSystem.Of(World).RemoveText(this);
}

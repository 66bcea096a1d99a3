using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Where input comes from: the window backend, or a script in tests. Once per frame the engine
/// hands the source a cleared snapshot to fill with what is held down right now; the engine derives
/// presses, releases and touch phases by comparing with the previous frame.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills the cleared snapshot with what is held and touched now (step 3 of the frame).</summary>
    void Poll(InputSnapshot snapshot);
}

/// <summary>The raw input state of one frame, as a source reports it.</summary>
public sealed class InputSnapshot
{
    private readonly List<RawTouch> _touches = [];
    private readonly bool[] _keys = new bool[InputState.KeyCount];
    private readonly char[] _text = new char[InputState.MaxTypedPerFrame];
    private int _textLength;

    /// <summary>Mouse position in pixels from the bottom-left corner; kept from the last frame unless set.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Buttons held: bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int MouseButtons { get; set; }

    /// <summary>Buttons that went down and up again since the last poll (a click shorter than a frame).</summary>
    public int MouseClicks { get; set; }

    public bool TouchSupported { get; set; }

    internal List<RawTouch> Touches => _touches;

    internal bool[] Keys => _keys;

    public void SetButton(int button, bool held)
    {
        CheckButton(button);
        MouseButtons = held ? MouseButtons | (1 << button) : MouseButtons & ~(1 << button);
    }

    public void SetKey(Key key, bool held) => _keys[(int)key] = held;

    /// <summary>The keys held, bit n for key n; setting it replaces every key.</summary>
    public UInt128 HeldKeys
    {
        get => Mask(_keys);
        set
        {
            for (var i = 0; i < _keys.Length; i++)
            {
                _keys[i] = ((value >> i) & UInt128.One) != UInt128.Zero;
            }
        }
    }

    /// <summary>
    /// Characters typed since the last poll, in order (the system's keyboard layout applied); '\b'
    /// is a Backspace, one for each press and each repeat of a held key.
    /// </summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _textLength);

    /// <summary>A character typed since the last poll; more than a frame holds are dropped.</summary>
    public void AddText(char c)
    {
        if (_textLength < _text.Length)
        {
            _text[_textLength++] = c;
        }
    }

    /// <summary>Fingers reported this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>A gamepad button held this frame: its key (<see cref="GamepadKeys.For"/>) counts as held too.</summary>
    public void SetPadButton(GamepadButton button, bool held)
    {
        if (held)
        {
            _keys[(int)GamepadKeys.For(button)] = true;
        }
    }

    /// <summary>A finger that is down this frame; <paramref name="cancelled"/> reports it taken away.</summary>
    public void AddTouch(int fingerId, Vector2 position, bool cancelled = false) =>
        _touches.Add(new RawTouch(fingerId, position, cancelled));

    internal void ClearFrame()
    {
        _touches.Clear();
        MouseButtons = 0;
        MouseClicks = 0;
        _textLength = 0;
        Array.Clear(_keys);
    }

    internal static UInt128 Mask(bool[] keys)
    {
        var mask = UInt128.Zero;
        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i])
            {
                mask |= UInt128.One << i;
            }
        }

        return mask;
    }

    internal static void CheckButton(int button)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(button);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(button, InputState.MouseButtonCount - 1);
    }

    internal readonly record struct RawTouch(int FingerId, Vector2 Position, bool Cancelled);
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Mouse, touch and key state of the current frame, read from <see cref="Source"/> once per frame
/// (step 3 of the frame). "Down" and "Up" are true only in the frame of the change; a press and
/// release that both fall inside one frame count as held for that frame and released in the next.
/// Without a source nothing is ever pressed.
/// </summary>
public sealed class InputState
{
    public const int KeyCount = 128;
    public const int MouseButtonCount = 3;

    /// <summary>Characters one frame keeps of what was typed.</summary>
    public const int MaxTypedPerFrame = 64;

    private readonly InputSnapshot _snapshot = new();
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    private readonly List<Touch> _touches = [];
    private readonly List<Touch> _touchesBefore = [];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedLength;
    private int _buttons;
    private int _buttonsBefore;
    private Component? _keyboardOwner;

    public IInputSource? Source { get; set; }

    /// <summary>Sees and may adjust each snapshot after the source filled it (see <see cref="IInputTap"/>).</summary>
    public IInputTap? Tap { get; set; }

    /// <summary>Pixels from the bottom-left corner.</summary>
    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public bool TouchSupported { get; private set; }

    public int TouchCount => _touches.Count;

    /// <summary>Touches of this frame, by finger id.</summary>
    public Touch GetTouch(int index) => _touches[index];

    public bool GetMouseButtonDown(int button) => ((_buttons & ~_buttonsBefore) & Bit(button)) != 0;

    public bool GetMouseButton(int button) => (_buttons & Bit(button)) != 0;

    public bool GetMouseButtonUp(int button) => ((_buttonsBefore & ~_buttons) & Bit(button)) != 0;

    // While a text field owns the keyboard, its keys are its own: nobody else sees them.
    public bool GetKeyDown(Key key) => _keyboardOwner is null && KeyDown(key);

    public bool GetKey(Key key) => _keyboardOwner is null && _keys[(int)key];

    public bool GetKeyUp(Key key) => _keyboardOwner is null && !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>Characters typed this frame; only the keyboard's owner should act on them.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedLength);

    /// <summary>True while a text field owns the keyboard.</summary>
    public bool KeyboardCaptured => _keyboardOwner is not null;

    /// <summary>
    /// Gives the keyboard to <paramref name="owner"/> (a text field) from this frame on: other readers
    /// see no key until it lets go, or is destroyed. The mouse stays everyone's.
    /// </summary>
    public void CaptureKeyboard(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _keyboardOwner = owner;
    }

    public void ReleaseKeyboard(Component owner)
    {
        if (ReferenceEquals(_keyboardOwner, owner))
        {
            _keyboardOwner = null;
        }
    }

    /// <summary>A key that went down this frame, as the keyboard's owner sees it.</summary>
    public bool GetKeyDownFor(Component owner, Key key) => ReferenceEquals(_keyboardOwner, owner) && KeyDown(key);

    /// <summary>A key held this frame, as the keyboard's owner sees it.</summary>
    public bool GetKeyFor(Component owner, Key key) => ReferenceEquals(_keyboardOwner, owner) && _keys[(int)key];

    /// <summary>A key or a mouse button went down this frame.</summary>
    public bool AnyKeyDown => AnyKeyboardKeyDown || (_buttons & ~_buttonsBefore) != 0;

    /// <summary>A keyboard key went down this frame; the mouse does not count.</summary>
    public bool AnyKeyboardKeyDown
    {
        get
        {
            if (_keyboardOwner is not null)
            {
                return false;
            }

            for (var i = 1; i < KeyCount; i++)
            {
                if (_keys[i] && !_keysBefore[i])
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Sets what the last frame held, as if a frame had reported it: the next frame's presses and
    /// releases compare with it. A replay starts from the input its round started with. A replay
    /// gives the pointer, never fingers: what is built next (the blade) must read the mouse, even
    /// where the last source had a touch screen.
    /// </summary>
    public void Restore(Vector2 mousePosition, int buttons, UInt128 heldKeys, bool touchSupported = false)
    {
        TouchSupported = touchSupported;
        MousePosition = mousePosition;
        MouseDelta = Vector2.Zero;
        _buttons = buttons & ((1 << MouseButtonCount) - 1);
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i] = ((heldKeys >> i) & UInt128.One) != UInt128.Zero;
        }

        _keys[(int)Key.None] = false;
        _touches.Clear();
    }

    /// <summary>The keys held this frame as a mask, bit n for key n.</summary>
    public UInt128 HeldKeys => InputSnapshot.Mask(_keys);

    /// <summary>Buttons held this frame: bit 0 left, bit 1 right, bit 2 middle.</summary>
    public int HeldButtons => _buttons;

    /// <summary>
    /// Reads the source for a frame of this state's own, outside any world's frame: a replay
    /// viewer reads the player's input beside the recorded input the world is given.
    /// </summary>
    public void Poll() => BeginFrame();

    internal void BeginFrame()
    {
        _buttonsBefore = _buttons;
        Array.Copy(_keys, _keysBefore, KeyCount);
        _touchesBefore.Clear();
        _touchesBefore.AddRange(_touches);

        var previousMouse = MousePosition;
        _snapshot.ClearFrame();
        _snapshot.MousePosition = previousMouse;
        _snapshot.TouchSupported = TouchSupported;
        Source?.Poll(_snapshot);
        Tap?.Polled(_snapshot);

        MousePosition = _snapshot.MousePosition;
        MouseDelta = MousePosition - previousMouse;
        // A click inside one frame is held for this frame and let go in the next, the way a key tap is,
        // so every reader sees a press and then a release. Pressed again by then, it stays held.
        _buttons = (_snapshot.MouseButtons | _snapshot.MouseClicks) & ((1 << MouseButtonCount) - 1);
        TouchSupported = _snapshot.TouchSupported;
        Array.Copy(_snapshot.Keys, _keys, KeyCount);
        _keys[(int)Key.None] = false;
        var typed = _snapshot.Text;
        typed.CopyTo(_typed);
        _typedLength = typed.Length;

        // A field destroyed with its scene does not keep the keyboard.
        if (_keyboardOwner is { IsDestroyed: true })
        {
            _keyboardOwner = null;
        }

        BuildTouches();
    }

    private bool KeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];

    private void BuildTouches()
    {
        _touches.Clear();
        var raw = _snapshot.Touches;
        for (var i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            var before = FindBefore(r.FingerId);
            TouchPhase phase;
            var delta = Vector2.Zero;
            if (before is null)
            {
                phase = r.Cancelled ? TouchPhase.Cancelled : TouchPhase.Began;
            }
            else
            {
                delta = r.Position - before.Value.Position;
                phase = r.Cancelled ? TouchPhase.Cancelled : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }

            _touches.Add(new Touch(r.FingerId, r.Position, delta, phase));
        }

        // Fingers gone since the last frame end here, once, where they were last seen.
        for (var i = 0; i < _touchesBefore.Count; i++)
        {
            var t = _touchesBefore[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled || Reported(t.FingerId))
            {
                continue;
            }

            _touches.Add(new Touch(t.FingerId, t.Position, Vector2.Zero, TouchPhase.Ended));
        }

        // A fixed order: by finger id.
        for (var i = 1; i < _touches.Count; i++)
        {
            var v = _touches[i];
            var j = i - 1;
            while (j >= 0 && _touches[j].FingerId > v.FingerId)
            {
                _touches[j + 1] = _touches[j];
                j--;
            }

            _touches[j + 1] = v;
        }
    }

    private Touch? FindBefore(int fingerId)
    {
        for (var i = 0; i < _touchesBefore.Count; i++)
        {
            var t = _touchesBefore[i];
            if (t.FingerId == fingerId && t.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled))
            {
                return t;
            }
        }

        return null;
    }

    private bool Reported(int fingerId)
    {
        var raw = _snapshot.Touches;
        for (var i = 0; i < raw.Count; i++)
        {
            if (raw[i].FingerId == fingerId)
            {
                return true;
            }
        }

        return false;
    }

    private static int Bit(int button)
    {
        InputSnapshot.CheckButton(button);
        return 1 << button;
    }
}

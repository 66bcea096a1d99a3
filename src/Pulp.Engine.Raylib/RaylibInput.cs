using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Mouse, buttons and keys from Raylib, mouse flipped to a bottom-left origin. Raylib's desktop
/// backend gets no touch events of its own (the mouse is the pointer there); touches reported by
/// other backends are passed through.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Rl.MouseButton[] Buttons = [Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle];
    private readonly Rl.KeyboardKey[] _keys = new Rl.KeyboardKey[InputState.KeyCount];

    // In the order of GamepadButton.
    private static readonly Rl.GamepadButton[] PadButtons =
    [
        Rl.GamepadButton.LeftFaceUp, Rl.GamepadButton.LeftFaceDown, Rl.GamepadButton.LeftFaceLeft, Rl.GamepadButton.LeftFaceRight,
        Rl.GamepadButton.RightFaceDown, Rl.GamepadButton.RightFaceRight,
    ];

    public RaylibInput()
    {
        Map(Key.Escape, Rl.KeyboardKey.Escape);
        Map(Key.Space, Rl.KeyboardKey.Space);
        Map(Key.Enter, Rl.KeyboardKey.Enter);
        Map(Key.Backspace, Rl.KeyboardKey.Backspace);
        Map(Key.Tab, Rl.KeyboardKey.Tab);
        Map(Key.Up, Rl.KeyboardKey.Up);
        Map(Key.Down, Rl.KeyboardKey.Down);
        Map(Key.Left, Rl.KeyboardKey.Left);
        Map(Key.Right, Rl.KeyboardKey.Right);
        Map(Key.LeftShift, Rl.KeyboardKey.LeftShift);
        Map(Key.RightShift, Rl.KeyboardKey.RightShift);
        Map(Key.LeftControl, Rl.KeyboardKey.LeftControl);
        Map(Key.RightControl, Rl.KeyboardKey.RightControl);
        Map(Key.LeftAlt, Rl.KeyboardKey.LeftAlt);
        Map(Key.RightAlt, Rl.KeyboardKey.RightAlt);
        for (var i = 0; i < 12; i++)
        {
            Map(Key.F1 + i, Rl.KeyboardKey.F1 + i);
        }

        for (var i = 0; i < 26; i++)
        {
            Map(Key.A + i, Rl.KeyboardKey.A + i);
        }

        for (var i = 0; i < 10; i++)
        {
            Map(Key.Digit0 + i, Rl.KeyboardKey.Zero + i);
        }
    }

    public void Poll(InputSnapshot snapshot)
    {
        var height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        snapshot.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        var held = 0;
        for (var b = 0; b < Buttons.Length; b++)
        {
            if (RL.IsMouseButtonDown(Buttons[b]))
            {
                held |= 1 << b;
            }
        }

        // A button pressed since the last poll but up again now was clicked inside one frame: only the hook saw it.
        var clicked = MouseClickHook.TakePressed();
        snapshot.MouseButtons = held;
        snapshot.MouseClicks = clicked & ~held;
        for (var k = 1; k < _keys.Length; k++)
        {
            if (_keys[k] != Rl.KeyboardKey.Null && RL.IsKeyDown(_keys[k]))
            {
                snapshot.SetKey((Key)k, true);
            }
        }

        // The first gamepad's D-pad, A and B stand for the arrows, Enter and Escape.
        if (RL.IsGamepadAvailable(0))
        {
            for (var b = 0; b < PadButtons.Length; b++)
            {
                snapshot.SetPadButton((GamepadButton)b, RL.IsGamepadButtonDown(0, PadButtons[b]));
            }
        }

        // A tap pressed and released between two frames is only in the queue of presses: it counts as held for this frame.
        for (var pressed = (Rl.KeyboardKey)RL.GetKeyPressed(); pressed != Rl.KeyboardKey.Null; pressed = (Rl.KeyboardKey)RL.GetKeyPressed())
        {
            // Every Backspace goes to a text field, quick taps and the system's repeat alike.
            if (pressed == Rl.KeyboardKey.Backspace)
            {
                snapshot.AddText('\b');
            }

            var k = Array.IndexOf(_keys, pressed, 1);
            if (k > 0)
            {
                snapshot.SetKey((Key)k, true);
            }
        }

        if (RL.IsKeyPressedRepeat(Rl.KeyboardKey.Backspace))
        {
            snapshot.AddText('\b');
        }

        // What the keys typed, through the system's layout: a text field reads it.
        Span<char> units = stackalloc char[2];
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (System.Text.Rune.TryCreate(c, out var rune))
            {
                var n = rune.EncodeToUtf16(units);
                for (var i = 0; i < n; i++)
                {
                    snapshot.AddText(units[i]);
                }
            }
        }

        var touches = RL.GetTouchPointCount();
        snapshot.TouchSupported = !OperatingSystem.IsLinux() && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS();
        if (!snapshot.TouchSupported)
        {
            return;
        }

        for (var i = 0; i < touches; i++)
        {
            var p = RL.GetTouchPosition(i);
            snapshot.AddTouch(RL.GetTouchPointId(i), new Vector2(p.X, height - p.Y));
        }
    }

    private void Map(Key key, Rl.KeyboardKey rl) => _keys[(int)key] = rl;
}

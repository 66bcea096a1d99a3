namespace Pulp.Engine;

/// <summary>The gamepad buttons the interface answers to. Each stands for a key, so every menu hears a pad as it hears the keyboard.</summary>
public enum GamepadButton
{
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,

    /// <summary>The bottom face button (A on most pads): Enter.</summary>
    A,

    /// <summary>The right face button (B on most pads): Escape.</summary>
    B,
}

public static class GamepadKeys
{
    /// <summary>The key a gamepad button stands for.</summary>
    public static Key For(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => Key.Up,
        GamepadButton.DPadDown => Key.Down,
        GamepadButton.DPadLeft => Key.Left,
        GamepadButton.DPadRight => Key.Right,
        GamepadButton.A => Key.Enter,
        GamepadButton.B => Key.Escape,
        _ => Key.None,
    };
}

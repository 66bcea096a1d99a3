namespace Pulp.Game.Replays;

/// <summary>
/// What one frame of a round got from outside: its frame time and the input the game read, with the
/// view's size and focus. The pointer is on <see cref="PointerGrid"/>, so it holds at any window size.
/// </summary>
public readonly record struct ReplayFrame
{
    /// <summary>The frame's real seconds, after the clock's clamp.</summary>
    public float Seconds { get; init; }

    /// <summary>The pointer across the view, in <see cref="PointerGrid.Steps"/> from the left edge.</summary>
    public int X { get; init; }

    /// <summary>The pointer up the view, in <see cref="PointerGrid.Steps"/> from the bottom edge.</summary>
    public int Y { get; init; }

    /// <summary>Mouse buttons held (bits 0-2) and clicked inside the frame (bits 3-5).</summary>
    public byte Buttons { get; init; }

    /// <summary>Keys held, bit n for key n.</summary>
    public UInt128 Keys { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public bool Focused { get; init; }

    /// <summary>The player's reduced-motion setting: it decides whether blasts shake the camera the blade aims through.</summary>
    public bool ReducedMotion { get; init; }

    /// <summary>Game time stood still for a screen over the round (an ad card, the quit question), blade off.</summary>
    public bool Held { get; init; }

    public int HeldButtons => Buttons & 7;

    public int ClickedButtons => (Buttons >> 3) & 7;
}

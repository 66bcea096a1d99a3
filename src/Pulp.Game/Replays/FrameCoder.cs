/*
 * Packs a replay's frames into few bytes and unpacks them again, keeping the last frame as the
 * state both directions work from. Writer and reader must begin with the same start frame and
 * handle the frames in the same order, since each frame is only a difference. Write and Read
 * change the struct itself, so a copy of it falls out of step. Read checks the values it decodes
 * and throws ReplayFormatException on one out of range.
 */
namespace Pulp.Game.Replays;

/// <summary>
/// Codes frames as changes from the frame before: a flags byte, then only what changed, as
/// zigzag varints; the view's size goes with the settings that change play. An idle frame at a steady frame time is one byte.
/// </summary>
internal struct FrameCoder
{
    /// <summary>Frame times on this grid (2^-14 s, 61 µs) are kept as a step count; others as their exact bits.</summary>
    public const float TimeSteps = 16384f;

    /// <summary>The longest frame a file may hold: the clock clamps every frame to this.</summary>
    public const float MaxSeconds = Pulp.Engine.Clock.MaxFrameSeconds;

    public const int MaxViewSize = 16384;

    /// <summary>
    /// The first six bits say which fields follow. Focus and Held are the values themselves, sent
    /// with every frame, so they need no change bit.
    /// </summary>
    private const byte TimeChanged = 1;
    private const byte TimeOnGrid = 2;
    private const byte PointerMoved = 4;
    private const byte ButtonsChanged = 8;
    private const byte KeysChanged = 16;
    private const byte ViewChanged = 32;
    private const byte Focus = 64;
    private const byte Held = 128;
    private const byte SettingReducedMotion = 1;

    private ReplayFrame _last;

    /// <summary>
    /// No valid frame lasts -1 seconds, so the first frame written must carry its time. The other
    /// fields of the start frame serve as the first baseline.
    /// </summary>
    public FrameCoder(ReplayFrame start) => _last = start with { Seconds = -1f };

    /// <summary>Rounds a measured frame time onto the time grid, so its change from the last frame codes short.</summary>
    public static float RoundSeconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? MathF.Round(MathF.Min(seconds, MaxSeconds) * TimeSteps) / TimeSteps : 0f;

    public void Write(ReplayBytes into, in ReplayFrame frame)
    {
        var flags = (byte)((frame.Focused ? Focus : 0) | (frame.Held ? Held : 0));
        // At 60 frames a second, RoundSeconds turns 273.07 steps into 273. If the next frame has
        // 274, only a change of 1 is written.
        var timeSteps = MathF.Round(frame.Seconds * TimeSteps);
        // Scaling by a power of two keeps the float's digits, so the two sides are equal only for
        // a time that lies on the grid.
        var onGrid = timeSteps == frame.Seconds * TimeSteps;
        if (BitConverter.SingleToInt32Bits(frame.Seconds) != BitConverter.SingleToInt32Bits(_last.Seconds))
        {
            flags |= TimeChanged;
            if (onGrid)
            {
                flags |= TimeOnGrid;
            }
        }

        if (frame.X != _last.X || frame.Y != _last.Y)
        {
            flags |= PointerMoved;
        }

        if (frame.Buttons != _last.Buttons)
        {
            flags |= ButtonsChanged;
        }

        if (frame.Keys != _last.Keys)
        {
            flags |= KeysChanged;
        }

        if (frame.Width != _last.Width || frame.Height != _last.Height || frame.ReducedMotion != _last.ReducedMotion)
        {
            flags |= ViewChanged;
        }

        into.Byte(flags);
        if ((flags & TimeChanged) != 0)
        {
            if (onGrid)
            {
                // The last time may be off the grid; Read rounds it in the same way, so both sides
                // count from the same step. The -1 of the start counts as step 0.
                var lastSteps = _last.Seconds >= 0f ? MathF.Round(_last.Seconds * TimeSteps) : 0f;
                into.VarInt((long)timeSteps - (long)lastSteps);
            }
            else
            {
                into.UInt32(BitConverter.SingleToUInt32Bits(frame.Seconds));
            }
        }

        if ((flags & PointerMoved) != 0)
        {
            // Widened to long first, as the difference of two ints can overflow an int.
            into.VarInt(frame.X - (long)_last.X);
            into.VarInt(frame.Y - (long)_last.Y);
        }

        if ((flags & ButtonsChanged) != 0)
        {
            into.Byte(frame.Buttons);
        }

        if ((flags & KeysChanged) != 0)
        {
            // XOR leaves only the keys that went down or up. A change of bit 5 alone gives 32 for
            // the low half and 0 for the high half.
            var change = frame.Keys ^ _last.Keys;
            into.VarUInt((ulong)change);
            into.VarUInt((ulong)(change >> 64));
        }

        if ((flags & ViewChanged) != 0)
        {
            into.VarUInt((ulong)frame.Width);
            into.VarUInt((ulong)frame.Height);
            into.Byte(frame.ReducedMotion ? SettingReducedMotion : (byte)0);
        }

        // Stored only after the comparisons and differences above have used the old frame.
        _last = frame;
    }

    public ReplayFrame Read(ref ReplayReader from)
    {
        // Fields must be read in the order Write puts them, as nothing but the flags marks where
        // each begins.
        var flags = from.Byte();

        var seconds = _last.Seconds;
        if ((flags & TimeChanged) != 0)
        {
            if ((flags & TimeOnGrid) != 0)
            {
                var lastSteps = _last.Seconds >= 0f ? (long)MathF.Round(_last.Seconds * TimeSteps) : 0L;
                var steps = lastSteps + from.VarInt();
                seconds = steps / TimeSteps;
            }
            else
            {
                seconds = BitConverter.UInt32BitsToSingle((uint)from.Int32());
            }
        }

        // Written as a negated range so that NaN fails too. It also rejects a first frame without
        // a time, which would keep the start's -1.
        if (!(seconds >= 0f && seconds <= MaxSeconds))
        {
            throw new ReplayFormatException($"damaged replay (a frame of {seconds} s)");
        }

        var x = _last.X;
        var y = _last.Y;
        if ((flags & PointerMoved) != 0)
        {
            // The sum is a long and is checked against the pointer limit before it is narrowed to
            // int.
            x = Checked(x + from.VarInt(), "pointer");
            y = Checked(y + from.VarInt(), "pointer");
        }

        var buttons = (flags & ButtonsChanged) != 0 ? from.Byte() : _last.Buttons;
        if (buttons > 63)
        {
            throw new ReplayFormatException("damaged replay (unknown mouse buttons)");
        }

        var keys = _last.Keys;
        if ((flags & KeysChanged) != 0)
        {
            var lo = from.VarUInt();
            var hi = from.VarUInt();
            // The file holds the low half first, while the UInt128 constructor takes the high half
            // first.
            keys ^= new UInt128(hi, lo);
        }

        var width = _last.Width;
        var height = _last.Height;
        var reducedMotion = _last.ReducedMotion;
        if ((flags & ViewChanged) != 0)
        {
            width = ViewSize(from.VarUInt());
            height = ViewSize(from.VarUInt());
            var settings = from.Byte();
            // A bit this reader does not know is refused, so a setting that changes play is not
            // silently dropped.
            if ((settings & ~SettingReducedMotion) != 0)
            {
                throw new ReplayFormatException("damaged replay (unknown settings)");
            }

            reducedMotion = settings != 0;
        }

        // Replaced only after the checks have passed, so a frame that throws leaves the last good
        // one in place.
        _last = new ReplayFrame
        {
            Seconds = seconds,
            X = x,
            Y = y,
            Buttons = buttons,
            Keys = keys,
            Width = width,
            Height = height,
            Focused = (flags & Focus) != 0,
            Held = (flags & Held) != 0,
            ReducedMotion = reducedMotion,
        };
        return _last;
    }

    /// <summary>
    /// The range is tested on the ulong, before the cast could cut a huge value down to a plausible
    /// size.
    /// </summary>
    internal static int ViewSize(ulong value) =>
        value is >= 1 and <= MaxViewSize ? (int)value : throw new ReplayFormatException($"damaged replay (a view {value} pixels wide)");

    private static int Checked(long steps, string what) =>
        steps is >= -PointerGrid.Limit and <= PointerGrid.Limit ? (int)steps : throw new ReplayFormatException($"damaged replay ({what} far outside the view)");
}

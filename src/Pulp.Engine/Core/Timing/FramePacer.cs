using System.Diagnostics;
using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Keeps a windowed loop to a steady rate where nothing else does. With vsync asked for, the
/// present is trusted until frames keep coming much faster than the refresh, which means the
/// driver ignores it (a virtual display, some drivers); from then on the loop waits itself. A cap
/// waits from the start; a rate of zero never waits. Times are <see cref="Stopwatch"/> ticks.
/// </summary>
public sealed class FramePacer
{
    public const double DefaultRefreshHz = 60;

    /// <summary>
    /// Frames this much shorter than the period cannot have waited for a refresh. Close to one:
    /// a display that ignores vsync with frames that take three quarters of the period must still
    /// be caught, and a refresh that holds varies far less than a tenth.
    /// </summary>
    private const double FastShare = 0.9;

    /// <summary>
    /// Of the last 32 frames. With vsync holding, only a stall's queued presents come quick, two
    /// or three at a time; a loaded machine without it still shows many.
    /// </summary>
    private const int FastFramesToTakeOver = 12;

    private readonly long _period;
    private long _lastStart;
    private long _target;
    private uint _fastFrames;

    private FramePacer(long periodTicks, bool waits)
    {
        _period = periodTicks;
        Waits = waits;
    }

    /// <summary>Whether the loop waits for its own deadlines (rather than the present's vsync, or not at all).</summary>
    public bool Waits { get; private set; }

    public double PeriodSeconds => _period / (double)Stopwatch.Frequency;

    /// <summary>
    /// <paramref name="fps"/>: null for the display's rate, 0 for no pacing, else a cap.
    /// <paramref name="refreshHz"/> of 0 or less means unknown (60 then).
    /// </summary>
    public static FramePacer For(int? fps, bool vsync, double refreshHz)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(fps ?? 0, nameof(fps));
        if (fps == 0)
        {
            return new FramePacer(0, waits: false);
        }

        var hz = fps ?? (refreshHz > 0 ? refreshHz : DefaultRefreshHz);
        return new FramePacer((long)Math.Round(Stopwatch.Frequency / hz), waits: fps is not null || !vsync);
    }

    /// <summary>Called as a frame starts (before input is read): tells whether vsync holds.</summary>
    public void FrameStarted(long now)
    {
        if (!Waits && _period > 0 && _lastStart != 0)
        {
            _fastFrames = (_fastFrames << 1) | (now - _lastStart < _period * FastShare ? 1u : 0u);
            if (BitOperations.PopCount(_fastFrames) >= FastFramesToTakeOver)
            {
                Waits = true;
                _target = now;
            }
        }

        _lastStart = now;
    }

    /// <summary>
    /// Ticks to wait before presenting a frame finished at <paramref name="now"/>. A frame that ran
    /// past its deadline waits nothing and starts the count afresh: no burst of quick frames to catch up.
    /// </summary>
    public long TicksToWait(long now)
    {
        if (!Waits)
        {
            return 0;
        }

        var deadline = _target + _period;
        if (_target == 0 || now >= deadline)
        {
            _target = now;
            return 0;
        }

        _target = deadline;
        return deadline - now;
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The window loop's wait for its next deadline, between the finished frame and its present.
/// It sleeps most of the way and spins the rest. How much is spun follows how late the sleeps
/// have been waking (about the 95th percentile of it): a spin is a core kept busy, so on a quiet
/// machine it is a tenth of a millisecond; a loaded one that wakes the thread late gets up to two.
/// </summary>
internal sealed partial class PacingWait
{
    internal static readonly long MinSpinTicks = Stopwatch.Frequency / 10_000;
    internal static readonly long MaxSpinTicks = Stopwatch.Frequency / 500;

    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;
    private const int Interrupted = 4;

    private static readonly bool HasClockSleep = OperatingSystem.IsLinux();

    /// <summary>How far one wake moves the estimate up; a wake in time moves it down a nineteenth of that.</summary>
    private static readonly long StepTicks = Stopwatch.Frequency / 10_000;

    /// <summary>The spun tail of a wait; starts on the safe side, so the first frames stay on time while it learns.</summary>
    public long SpinTicks { get; private set; } = MaxSpinTicks / 4;

    public void For(long ticks)
    {
        if (ticks <= 0)
        {
            return;
        }

        var end = Stopwatch.GetTimestamp() + ticks;
        var wake = end - SpinTicks;
        if (wake > Stopwatch.GetTimestamp())
        {
            SleepUntil(wake);
            Learn(Stopwatch.GetTimestamp() - wake);
        }

        while (Stopwatch.GetTimestamp() < end)
        {
            Thread.SpinWait(20);
        }
    }

    /// <summary>
    /// A sleep woke <paramref name="lateTicks"/> after it was asked to. A wake later than the spin
    /// would cover raises it by a step, any other lowers it by a nineteenth of a step, so it
    /// settles where one wake in twenty is later than it. A thread preempted for milliseconds
    /// now and then moves it little: spinning that long would cost more than it saves.
    /// </summary>
    internal void Learn(long lateTicks)
    {
        var step = lateTicks > SpinTicks ? StepTicks : -StepTicks / 19;
        SpinTicks = Math.Clamp(SpinTicks + step, MinSpinTicks, MaxSpinTicks);
    }

    private static void SleepUntil(long wake)
    {
        if (HasClockSleep)
        {
            SleepOnClock(wake);
            return;
        }

        // Elsewhere a sleep is whole milliseconds: stop short and let the spin finish.
        while (true)
        {
            var ms = (wake - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency;
            if (ms < 1)
            {
                return;
            }

            Thread.Sleep((int)ms);
        }
    }

    // An absolute sleep on the monotonic clock: no whole-millisecond rounding and no drift from
    // the call itself, and one interrupted by a signal just sleeps again to the same time.
    private static unsafe void SleepOnClock(long wake)
    {
        TimeSpec now;
        if (clock_gettime(ClockMonotonic, &now) != 0)
        {
            return;
        }

        var ns = (wake - Stopwatch.GetTimestamp()) * (1_000_000_000.0 / Stopwatch.Frequency);
        if (ns <= 0)
        {
            return;
        }

        var target = now.Seconds * 1_000_000_000L + now.Nanoseconds + (long)ns;
        var at = new TimeSpec { Seconds = target / 1_000_000_000L, Nanoseconds = target % 1_000_000_000L };
        while (clock_nanosleep(ClockMonotonic, AbsoluteTime, &at, null) == Interrupted)
        {
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static unsafe partial int clock_gettime(int clock, TimeSpec* time);

    // Returns the error number itself rather than setting errno.
    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static unsafe partial int clock_nanosleep(int clock, int flags, TimeSpec* request, TimeSpec* remain);
}

using System.Diagnostics;

namespace Pulp.Engine.Raylib;

/// <summary>The window loop's wait for its next deadline, between the finished frame and its present.</summary>
internal static class PacingWait
{
    /// <summary>Sleeping ends this early and the rest is spun: a sleep may overshoot by about a millisecond.</summary>
    private static readonly long SpinTicks = Stopwatch.Frequency * 15 / 10_000;

    /// <summary>Sleeps most of the way and spins the rest, so the wait ends within a fraction of a millisecond.</summary>
    public static void For(long ticks)
    {
        if (ticks <= 0)
        {
            return;
        }

        var end = Stopwatch.GetTimestamp() + ticks;
        while (true)
        {
            var left = end - Stopwatch.GetTimestamp();
            if (left <= SpinTicks)
            {
                break;
            }

            Thread.Sleep((int)Math.Max(1, (left - SpinTicks) * 1000 / Stopwatch.Frequency));
        }

        while (Stopwatch.GetTimestamp() < end)
        {
            Thread.SpinWait(20);
        }
    }
}

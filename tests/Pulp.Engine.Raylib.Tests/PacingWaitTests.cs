using System.Diagnostics;

namespace Pulp.Engine.Raylib.Tests;

public class PacingWaitTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000);

    private static double SpinMs(PacingWait wait) => wait.SpinTicks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Wakes late by a spread of times, plus rare long preemptions, from a seeded source.</summary>
    private static void Feed(PacingWait wait, int frames, double typicalMs, double spreadMs, double preemptShare, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < frames; i++)
        {
            var late = random.NextDouble() < preemptShare ? 4 + (random.NextDouble() * 6) : typicalMs + (random.NextDouble() * spreadMs);
            wait.Learn(Ms(late));
        }
    }

    [Theory]
    // Quiet machine: wakes 50-150 µs late; the spin settles near the top of that, far below the old 1.5 ms.
    [InlineData(0.05, 0.1, 0.0, 0.12, 0.3)]
    // Busier: 0.2-1.0 ms late; one wake in twenty may be later than the spin.
    [InlineData(0.2, 0.8, 0.0, 0.8, 1.2)]
    // One wake in fifty preempted for 4-10 ms: spinning that long is not worth it, the spin stays low.
    [InlineData(0.05, 0.1, 0.02, 0.12, 0.4)]
    public void TheSpinSettlesNearTheNinetyFifthPercentileOfHowLateSleepsWake(double typical, double spread, double preempt, double lowMs, double highMs)
    {
        var wait = new PacingWait();
        Feed(wait, 2000, typical, spread, preempt, seed: 7);
        Assert.InRange(SpinMs(wait), lowMs, highMs);
    }

    [Fact]
    public void TheSpinStaysWithinItsBoundsAndComesBackDownAfterABadSpell()
    {
        var wait = new PacingWait();
        for (var i = 0; i < 500; i++)
        {
            wait.Learn(Ms(50));
        }

        Assert.Equal(PacingWait.MaxSpinTicks, wait.SpinTicks);

        // Back on a quiet machine it is down to the least within a few hundred frames (seconds at 60 a second).
        for (var i = 0; i < 400; i++)
        {
            wait.Learn(0);
        }

        Assert.Equal(PacingWait.MinSpinTicks, wait.SpinTicks);
    }

    [Fact]
    public void AWaitEndsAtItsDeadlineAndNothingToWaitReturnsAtOnce()
    {
        // Every sleep teaches the spin how late it woke, so an unchanged spin means none was slept.
        var wait = new PacingWait();
        var spin = wait.SpinTicks;
        wait.For(0);
        wait.For(-Ms(5));
        Assert.Equal(spin, wait.SpinTicks);

        var start = Stopwatch.GetTimestamp();
        wait.For(Ms(8));
        Assert.True(Stopwatch.GetElapsedTime(start).TotalMilliseconds >= 8);
        Assert.NotEqual(spin, wait.SpinTicks);
    }
}

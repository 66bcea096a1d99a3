using System.Diagnostics;

namespace Pulp.Engine.Tests.Core;

public class FramePacingTests
{
    private static readonly long Period = (long)Math.Round(Stopwatch.Frequency / 60.0);

    [Theory]
    [InlineData(null, true, 60.0, false)]
    [InlineData(null, false, 60.0, true)]
    [InlineData(30, true, 60.0, true)]
    [InlineData(0, true, 60.0, false)]
    public void WhoWaitsAtTheStart(int? fps, bool vsync, double refresh, bool waits)
    {
        var pacer = FramePacer.For(fps, vsync, refresh);
        Assert.Equal(waits, pacer.Waits);
    }

    [Theory]
    [InlineData(null, 0.0, 1 / 60.0)]
    [InlineData(null, -1.0, 1 / 60.0)]
    [InlineData(null, 144.0, 1 / 144.0)]
    [InlineData(30, 144.0, 1 / 30.0)]
    public void ThePeriodFollowsTheCapOrTheDisplayAndSixtyWhenUnknown(int? fps, double refresh, double seconds)
    {
        Assert.Equal(seconds, FramePacer.For(fps, vsync: false, refresh).PeriodSeconds, 6);
    }

    [Fact]
    public void QuickFramesWaitOutThePeriodAndALateOneStartsAfreshWithoutABurst()
    {
        var pacer = FramePacer.For(null, vsync: false, 60);
        long t = 1_000_000;
        Assert.Equal(0, pacer.TicksToWait(t)); // the first frame sets the beat

        // A frame done a quarter into the period waits the rest: presents land one period apart.
        Assert.Equal(Period - (Period / 4), pacer.TicksToWait(t + (Period / 4)));
        var present = t + Period;

        // Two and a half periods late: no wait now, and the next frame is a full period after this one.
        var late = present + (Period * 5 / 2);
        Assert.Equal(0, pacer.TicksToWait(late));
        Assert.Equal(Period - 100, pacer.TicksToWait(late + 100));
    }

    [Fact]
    public void UnpacedNeverWaits()
    {
        var pacer = FramePacer.For(0, vsync: false, 60);
        for (var i = 0; i < 100; i++)
        {
            pacer.FrameStarted(1 + (i * 10));
            Assert.Equal(0, pacer.TicksToWait(5 + (i * 10)));
        }

        Assert.False(pacer.Waits);
    }

    [Fact]
    public void VsyncThatHoldsIsTrustedEvenThroughStalls()
    {
        var pacer = FramePacer.For(null, vsync: true, 60);
        long t = 1;

        // Refresh-long frames, and every eighth a stall followed by two queued presents that come quick.
        for (var i = 0; i < 400; i++)
        {
            t += (i % 8) switch { 0 => Period * 3, 1 or 2 => Period / 10, _ => Period };
            pacer.FrameStarted(t);
            Assert.Equal(0, pacer.TicksToWait(t + (Period / 2)));
        }

        Assert.False(pacer.Waits);
    }

    [Fact]
    public void VsyncThatDoesNotHoldIsTakenOverEvenWhenSomeFramesAreSlow()
    {
        var pacer = FramePacer.For(null, vsync: true, 60);
        long t = 1;
        var frames = 0;

        // Unpaced on a loaded machine: most frames quick, one in three slower than the refresh.
        while (!pacer.Waits && frames < 32)
        {
            t += frames % 3 == 0 ? Period * 3 / 2 : Period / 5;
            pacer.FrameStarted(t);
            frames++;
        }

        Assert.True(pacer.Waits);
        Assert.True(pacer.TicksToWait(t + (Period / 5)) > 0);
    }

    [Theory]
    [InlineData(0.75)]
    [InlineData(0.85)]
    public void VsyncThatDoesNotHoldIsTakenOverWhenFramesTakeMostOfThePeriod(double share)
    {
        // Xvfb with a busy round: every frame's own work is most of the period, none waits for a refresh.
        var pacer = FramePacer.For(null, vsync: true, 60);
        long t = 1;
        for (var i = 0; i < 32 && !pacer.Waits; i++)
        {
            t += (long)(Period * share);
            pacer.FrameStarted(t);
        }

        Assert.True(pacer.Waits);
    }

    [Fact]
    public void VsyncThatHoldsIsTrustedWithTheRefreshJitteringAFewPercent()
    {
        var pacer = FramePacer.For(null, vsync: true, 60);
        var random = new Random(3);
        long t = 1;
        for (var i = 0; i < 400; i++)
        {
            t += Period + (long)(Period * 0.05 * ((random.NextDouble() * 2) - 1));
            pacer.FrameStarted(t);
        }

        Assert.False(pacer.Waits);
    }
}

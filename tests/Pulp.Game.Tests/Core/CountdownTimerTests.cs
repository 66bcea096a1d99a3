/*
 * Drives a CountdownTimer frame by frame in a headless world and checks its count, its text and
 * its end. Clock builds the timer with its text and runs one frame; a test then calls StartTimer
 * and steps the host. Minutes and seconds follow the count at once, while the text catches up
 * after RefreshInterval, which is why some tests wait before reading it. In the last seconds the
 * text blinks between its value and an empty string.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Core;

public class CountdownTimerTests
{
    private static readonly Color Flash = new(1f, 0.2f, 0.2f);

    /// <summary>
    /// flashAt is the time left at which blinking begins, and flashPhase is how long the text then
    /// stays shown or empty.
    /// </summary>
    private static (HeadlessHost Host, CountdownTimer Timer, Text Text) Clock(float flashAt = 5f, float flashPhase = 0.25f)
    {
        var host = HeadlessHost.ForTests();
        CountdownTimer? timer = null;
        Text? text = null;
        host.World.Build(w =>
        {
            text = w.CreateObject("ClockText").AddComponent<Text>();
            timer = w.CreateObject("Clock").AddComponent<CountdownTimer>();
            timer.uiText = text;
            timer.timeTextStartsFlashing = flashAt;
            timer.timeBetweenTimerTextFlashes = flashPhase;
            timer.startColor = Color.White;
            timer.flashingColor = Flash;
        });
        host.Step();
        return (host, timer!, text!);
    }

    [Fact]
    public void AStartWithNinetyReadsOneTwentyNineAfterItsFirstFrame()
    {
        var (host, timer, text) = Clock();
        timer.StartTimer(90f);

        host.Step();
        // One frame takes 90 down to about 89.98, and part seconds are cut off, not rounded, which
        // gives 1:29.
        Assert.Equal((1, 29), (timer.minutes, timer.seconds));

        host.StepSeconds(CountdownTimer.RefreshInterval);
        Assert.Equal("1:29", text.Value);
    }

    [Fact]
    public void AFreshStartShowsItsWholeTimeUntilTheFirstCount()
    {
        var (host, timer, text) = Clock();
        timer.StartTimer(60f);
        Assert.Equal("1:00", text.Value);

        host.Step();
        Assert.Equal((0, 59), (timer.minutes, timer.seconds));
        host.StepSeconds(CountdownTimer.RefreshInterval);
        Assert.Equal("0:59", text.Value);
    }

    [Theory]
    [InlineData(90f, "1:30")]
    [InlineData(60.01f, "1:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(9.5f, "0:09")]
    [InlineData(0.5f, "0:00")]
    public void TheTextShowsMinutesAndTwoDigitSeconds(float left, string shown)
    {
        // Two long frames make one refresh, so the frame that counts last is the one that shows.
        var (host, timer, text) = Clock(flashAt: 0f);
        host.FrameDelta = CountdownTimer.RefreshInterval / 2f;
        // The two frames take the added interval off again, so the time shown is left itself:
        // 59.99 reads 0:59, not 1:00. With flashAt at 0 the short times aren't blanked by a blink.
        timer.StartTimer(left + CountdownTimer.RefreshInterval);

        host.Step(2);

        Assert.Equal(shown, text.Value);
    }

    [Fact]
    public void TheLastSecondsFlashInEqualPhasesThenTheClockStopsEmpty()
    {
        var (host, timer, text) = Clock(flashAt: 5f, flashPhase: 0.25f);
        timer.StartTimer(6f);
        host.StepUntil(() => timer.timeLeft <= 5.1f, 400);
        Assert.Equal(Color.White, text.Color);
        host.StepUntil(() => timer.timeLeft <= 5f, 400);

        var changes = new List<(double At, bool Empty)>();
        var wasEmpty = text.Value.Length == 0;
        // The clock runs out about six seconds in; going on to 7.5 would catch a blink that came
        // after the stop.
        while (host.World.Time.GameTime < 7.5)
        {
            host.Step();
            var empty = text.Value.Length == 0;
            if (empty != wasEmpty)
            {
                changes.Add((host.World.Time.GameTime, empty));
                wasEmpty = empty;
            }
        }

        Assert.Equal(Flash, text.Color);
        // A phase lasts at most 0.25 + 1/60 = 0.267 s, so five seconds hold about 18 changes; 16
        // leaves some slack.
        Assert.True(changes.Count >= 16, $"only {changes.Count} phase changes");
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.NotEqual(changes[i - 1].Empty, changes[i].Empty);
            // The text can only change on a frame, so a phase may run over by up to one frame but
            // must not fall short. The 1e-4 absorbs rounding.
            Assert.InRange(changes[i].At - changes[i - 1].At, 0.25 - 1e-4, 0.25 + (1 / 60.0) + 1e-4);
        }

        // The time left ends below zero, yet minutes and seconds are held at zero, and no routine
        // may be left running.
        Assert.True(timer.timeLeft < 0f);
        Assert.Equal((0, 0), (timer.minutes, timer.seconds));
        Assert.True(timer.stop);
        Assert.Equal("", text.Value);
        Assert.Equal(0, host.World.RoutineCount);
    }

    [Fact]
    public void HidingTheTextOfARunningClockWithTimeLeftDoesNothing()
    {
        var (host, timer, text) = Clock();
        timer.StartTimer(30f);
        host.Step();

        // Hiding is ignored while the clock runs with time left; only after StopAndResetTimer does
        // the same call take effect.
        timer.DisableTimerText();
        Assert.True(text.Enabled);

        timer.StopAndResetTimer();
        timer.DisableTimerText();
        Assert.False(text.Enabled);
    }

    [Fact]
    public void ZeroingTheTimeFromOutsideStopsTheClockAtTheNextFrame()
    {
        var (host, timer, _) = Clock();
        timer.StartTimer(30f);
        host.Step();

        // Setting the field stops nothing by itself. The next frame takes its own length off 0,
        // finds the time below zero and ends the clock.
        timer.timeLeft = 0f;
        host.Step();

        Assert.True(timer.stop);
        Assert.True(timer.timeLeft < 0f);
        Assert.Equal((0, 0), (timer.minutes, timer.seconds));
    }
}

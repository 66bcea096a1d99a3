/*
 * Puts a ReplayOverlay over a loaded Arcade round and steps the host through playing, paused and
 * finished. The transport is a fake that only stores values: the overlay's keys and buttons write
 * speed and pause to it, and the tests set progress and the end by hand. Watching builds this
 * setup, Checked steps it while looking for text faults, and Inside tests whether a part lies
 * within the window.
 */
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>The controls over a replay being watched, on a real Arcade round, in several windows and languages.</summary>
public sealed class ReplayOverlayTests
{
    [Theory]
    [InlineData(640, 480, "en")]
    [InlineData(1280, 720, "de")]
    [InlineData(1920, 1080, "en")]
    [InlineData(3840, 2160, "de")]
    [InlineData(1080, 1920, "de")]
    [InlineData(640, 900, "en")]
    [InlineData(1600, 500, "de")]
    public void TheOverlayFitsTheWindowPlayingPausedAndAtItsEndWithNoTextOverlapping(int width, int height, string language)
    {
        var (host, transport, overlay) = Watching(width, height, language);
        Checked(host, "playing", 240);
        // One row is expected when the window is at least as wide as it is high: 1600 by 500 gets
        // one, 640 by 900 does not.
        Assert.Equal(width >= height, overlay.OneRow);
        Assert.True(Inside(host, overlay.Views.Bar), "the bar leaves the window");

        // Not by the P key: that would reach the round's own pause popup, which a watched round gets only from its recording.
        overlay.TogglePause();
        Checked(host, "paused", 30);
        Assert.True(overlay.Views.Paused.ActiveInHierarchy);

        // Nothing moves the fake along, so the end of the replay has to be declared here.
        transport.Progress = 1f;
        transport.Finished = true;
        // Runs half a second past the card's delay, counted at 60 frames a second, so the card's
        // arrival is covered by the text check too.
        Checked(host, "at the end", (int)((ReplayOverlay.CardDelay + 0.5f) * 60));
        Assert.True(overlay.CardIsUp);
        // Measures the first child of the end card, which is the card proper for this check.
        Assert.True(Inside(host, RectTransform.Of(overlay.Views.EndCard.Transform.GetChild(0).SceneObject)), "the card leaves the window");

        // Turned on its side at the end, and the card still fits.
        Screen.Of(host.World).SetSize(height, width);
        Checked(host, "turned", 10);
    }

    [Fact]
    public void KeysAndButtonsPauseAndPickTheSpeed()
    {
        var (host, transport, overlay) = Watching(1280, 720, "en");
        // Gives the overlay some frames to set itself up before keys and clicks are sent to it.
        host.Step(5);

        // Keys and buttons lead to the same setting: 4 gives fourfold speed, 1 gives half, and the
        // third button gives double. Each step picks a value different from the last, so an input
        // that did nothing would be noticed.
        host.TapKey(Key.Digit4);
        Assert.Equal(4f, transport.Speed);
        host.TapKey(Key.Digit1);
        Assert.Equal(0.5f, transport.Speed);
        Buttons.Click(host, overlay.Views.Speeds[2].SceneObject);
        Assert.Equal(2f, transport.Speed);
        Assert.Equal(ReplayOverlayLayout.Selected, overlay.Views.SpeedImages[2].Color);
        Assert.Equal(ReplayOverlayLayout.Unselected, overlay.Views.SpeedImages[0].Color);

        host.TapKey(Key.P);
        Assert.True(transport.Paused);
        // The icons are compared after a further step, as they follow the transport's state. While
        // paused, the play icon shows and the pause bars are hidden.
        host.Step();
        Assert.True(overlay.Views.PlayIcon.ActiveSelf);
        Assert.False(overlay.Views.PauseBars.ActiveSelf);
        // Escape works as a toggle like P, so here it resumes.
        host.TapKey(Key.Escape);
        Assert.False(transport.Paused);
        Buttons.Click(host, overlay.Views.Pause.SceneObject);
        Assert.True(transport.Paused);

        transport.Progress = 0.25f;
        host.Step();
        Assert.Equal(0.25f, overlay.Views.Fill.FillAmount);
    }

    [Fact]
    public void TheEndCardComesAfterTheBannerWithTheFinalScoreAndOnlyTheWaysOnThatExist()
    {
        var (host, transport, overlay) = Watching(1280, 720, "en");
        // A missing callback means there is no such way on, so its button must be hidden while the
        // one for saving stays.
        overlay.watchAgain = null;
        host.Step(5);
        host.Variables().SetCurrentScore(GameModes.Arcade, 57);
        transport.Finished = true;

        // Looks at both sides of the delay: 0.2 seconds before it there is no card, and 0.4
        // seconds later, 0.2 past it, the card is up.
        host.StepSeconds(ReplayOverlay.CardDelay - 0.2f);
        Assert.False(overlay.CardIsUp);
        host.StepSeconds(0.4f);
        Assert.True(overlay.CardIsUp);
        Assert.Equal("57", overlay.Views.EndScore.Value);
        Assert.False(overlay.Views.WatchAgain.SceneObject.ActiveSelf);
        Assert.True(overlay.Views.Save.SceneObject.ActiveSelf);
        Assert.False(overlay.Views.Bar.SceneObject.ActiveSelf);

        // Finished, the keys no longer pause what has ended.
        host.TapKey(Key.P);
        Assert.False(transport.Paused);
    }

    /// <summary>
    /// The language and window size are fixed before the scene loads. The transport and both
    /// callbacks are assigned before the first step, so the overlay never updates without them.
    /// </summary>
    private static (HeadlessHost Host, FakeTransport Transport, ReplayOverlay Overlay) Watching(int width, int height, string language)
    {
        var host = GameHost.Create(language: language);
        Screen.Of(host.World).SetSize(width, height);
        host.Load(GameHost.Arcade);
        var transport = new FakeTransport();
        var overlay = host.World.CreateObject("Watching").AddComponent<ReplayOverlay>();
        overlay.transport = transport;
        overlay.watchAgain = () => { };
        overlay.save = () => { };
        return (host, transport, overlay);
    }

    private static void Checked(HeadlessHost host, string screen, int frames)
    {
        var texts = ScreenTexts.Of(host.World);
        for (var i = 0; i < frames; i++)
        {
            // The fault count only matters as a difference, so faults from an earlier stage are
            // not blamed on this one.
            var before = texts.FaultFrames;
            host.Step();
            Assert.True(texts.FaultFrames == before, $"{screen}, frame {i}: {texts.LastFault}");
        }
    }

    private static bool Inside(HeadlessHost host, RectTransform rect)
    {
        var r = rect.GetScreenRect();
        var screen = Screen.Of(host.World);
        // Half a pixel of slack on each side keeps rounding in the layout from counting as leaving
        // the window.
        return r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= screen.Width + 0.5f && r.Y + r.Height <= screen.Height + 0.5f;
    }

    /// <summary>
    /// Holds what it is given and starts at normal speed, unpaused and unfinished.
    /// </summary>
    private sealed class FakeTransport : IReplayTransport
    {
        public float Speed { get; set; } = 1f;

        public bool Paused { get; set; }

        public float Progress { get; set; }

        public bool Finished { get; set; }
    }
}

/*
 * Checks that quitting goes through a question first, both from the main menu and from a paused
 * round. Key taps and clicks open and answer the question, and the tests then read whether it is
 * open, whether the run was asked to quit, and whether world time is held or scaled to zero.
 * Quitting shows as a flag on the RunControl service, so the test process carries on after a yes.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public sealed class QuitTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so a store left by another run cannot supply the values
    /// read here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that open no store leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static QuitQuestion Question(HeadlessHost host) => QuitQuestion.Of(host.World)!;

    private static RunControl Run(HeadlessHost host) => host.World.Services.Get<RunControl>()!;

    [Fact]
    public void EscapeInTheMainMenuAsksWithTheFocusOnTheAnswerAndEscapeAgainStays()
    {
        var host = GameHost.Scene(1);
        host.Step(3);
        Assert.False(Question(host).IsOpen);

        host.TapKey(Key.Escape);
        Assert.True(Question(host).IsOpen);
        Assert.Equal(FrontTexts.QuitConfirm, Question(host).root!.GetComponentsInChildren<Text>().First().Value);
        var navigator = FocusNavigator.Of(host.World)!;
        Assert.Same(Question(host).yes, navigator.Focused);
        Assert.True(navigator.KeyboardMode);

        // The menu fruit cannot be sliced behind the question, and no demo starts.
        Assert.True(host.World.Time.IsHeld);

        host.TapKey(Key.Escape);
        Assert.False(Question(host).IsOpen);
        Assert.False(Run(host).QuitRequested);
        host.Step(2);
        Assert.False(host.World.Time.IsHeld);

        host.TapKey(Key.Escape);
        host.TapKey(Key.Right);
        // Focus opens on yes, so one Right moves it to no, and the Enter below gives that answer.
        Assert.Same(Question(host).no, navigator.Focused);
        host.TapKey(Key.Enter);
        Assert.False(Question(host).IsOpen);
        Assert.False(Run(host).QuitRequested);
    }

    [Fact]
    public void YesQuitsTheRunAndWhatTheStoreHoldsIsKept()
    {
        var store = KeyValueStore.Open(_folder, new Log(TextWriter.Null));
        var host = GameHost.Create(store: store);
        host.Load(1);
        host.Step(3);

        Buttons.Click(host, host.World.Find("NextBackground")!);
        Buttons.Click(host, host.World.Find("QuitButton")!);
        Assert.True(Question(host).IsOpen);
        host.TapKey(Key.Enter);

        Assert.True(Run(host).QuitRequested);
        Assert.Equal("the player quit", Run(host).QuitReason);

        // The run's end disposes the store, as after the window's close.
        store.Dispose();
        // Opened afresh on the same folder, so the 1 written by the NextBackground click has to
        // come back from disk.
        using var again = KeyValueStore.Open(_folder, new Log(TextWriter.Null));
        Assert.Equal(1, again.GetInt(Tags.BackgroundKey));
    }

    [Fact]
    public void ThePanelsQuitAsksAndNoLeavesTheRoundPaused()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        host.TapKey(Key.Escape);
        host.StepSeconds(0.7f);
        var menu = host.Menu();
        Assert.True(menu.isPaused);

        Buttons.Click(host, host.World.Find("PanelQuitButton")!);
        Assert.True(Question(host).IsOpen);

        // Escape belongs to the question: it closes it and leaves the panel as it was.
        host.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(Question(host).IsOpen);
        Assert.True(menu.isPaused);
        // A scale of zero shows that the pause itself survived, apart from the hold the question
        // puts on time.
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.False(Run(host).QuitRequested);
    }
}

using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>
/// Watching a round again from the leaderboard, as a player does: the bot plays and the round is
/// recorded, then the leaderboard's watch button plays it in the same world, to the same score,
/// and leaves every score, level, achievement and leaderboard row as it was.
/// </summary>
public sealed class WatchingTests
{
    [Theory]
    [InlineData(GameHost.Arcade, 5, "row")]
    [InlineData(GameHost.Classic, 3, "chart")]
    [InlineData(GameHost.Arcade, 5, "keys")]
    public void TheLeaderboardsWatchPlaysTheRoundToItsEndWithItsScoreAndChangesNothing(int scene, int seed, string button)
    {
        var (host, round) = PlayedRound(scene, seed);
        var before = Snapshot(host);

        host.Load(1);
        host.Step(2);
        GameCenter.ShowLeaderboardOfRun(host.World);
        host.Step();
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        screen.ShowMode(round.Mode);
        host.Step();
        var watch = FirstActive(host, "Watch", under: button == "chart" ? "ReplayButtons" : "Table");
        Assert.NotNull(watch);
        if (button == "keys")
        {
            // The first key shows the focus on the close button; its next stop is the best round's play button.
            host.TapKey(Key.Tab);
            host.TapKey(Key.Tab);
            host.TapKey(Key.Enter);
        }
        else
        {
            Buttons.Click(host, watch!);
        }

        host.Step();

        var viewer = ReplayViewer.Of(host.World);
        Assert.NotNull(viewer);
        Assert.False(screen.IsOpen);
        Assert.True(host.StepUntil(() => viewer!.IsLive, ReplayRounds.MaxFrames));
        var overlay = host.World.FindObjectOfType<ReplayOverlay>()!;
        Assert.True(host.StepUntil(() => overlay.CardIsUp, 300));
        Assert.Equal(round.Score, viewer!.Score);
        Assert.Equal(round.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), overlay.Views.EndScore.Value);

        // Seconds on under the card: the round's own end panel never comes, and nothing was earned.
        host.StepSeconds(4f);
        Assert.False(host.Menu().onlyMenuIsUp);
        Assert.Equal(before, Snapshot(host));

        Buttons.Click(host, overlay.Views.MainMenu.SceneObject);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveIndex == 1, 300));
        Assert.False(ReplayViewer.IsWatching(host.World));
        Assert.Equal(before, Snapshot(host));
    }

    [Fact]
    public void PausingAndTheSpeedsChangeHowFastTheReplayPlaysNotWhatItComesTo()
    {
        var (host, round) = PlayedRound(GameHost.Arcade, 5);

        // The player's keys, which the viewer reads beside the recorded input the round is given.
        var keys = host.UseScriptedInput();
        var archived = ReplayArchive.Of(host.World).FindRound(round.Mode, round.Score, round.EndedUtc)!;
        var shelf = ReplayShelf.Of(host.World);
        var faults = ScreenTexts.Of(host.World).FaultFrames;
        Assert.True(shelf.Watch(shelf.Load(archived)));

        // Paused while the round's opening banner slides in: standing still half-way is no fault.
        host.Step(15);
        var viewer = ReplayViewer.Of(host.World)!;
        var overlay = host.World.FindObjectOfType<ReplayOverlay>()!;

        Tap(host, keys, Key.P);
        Assert.True(viewer.Paused);
        var progress = viewer.Progress;
        host.Step(60);
        Assert.Equal(progress, viewer.Progress);
        Assert.True(overlay.Views.Paused.ActiveInHierarchy);
        Tap(host, keys, Key.P);
        Assert.False(viewer.Paused);

        // The round's own pause button in the corner, which only the recording can press, pauses the replay for the player.
        var roundPause = Buttons.Centre(host.World.Find(PauseMenuBuilder.PauseButtonName)!);
        keys.Click(roundPause);
        host.Step(keys.PendingFrames + 1);
        Assert.True(viewer.Paused);
        Assert.False(host.Menu().isPaused);
        keys.Click(roundPause);
        host.Step(keys.PendingFrames + 1);
        Assert.False(viewer.Paused);

        Tap(host, keys, Key.Digit4);
        Assert.Equal(4f, viewer.Speed);
        var at = viewer.Progress;
        host.Step(60);
        var fast = viewer.Progress - at;
        Tap(host, keys, Key.Digit1);
        at = viewer.Progress;
        host.Step(60);
        var slow = viewer.Progress - at;
        Assert.InRange(fast / slow, 6f, 10f);

        Assert.True(host.StepUntil(() => viewer.IsLive, ReplayRounds.MaxFrames));
        Assert.Equal(round.Score, viewer.Score);
        Assert.Equal(faults, ScreenTexts.Of(host.World).FaultFrames);
    }

    [Fact]
    public void AReplayPlayedInANewPlayersWorldEarnsNoBestNoExperienceNoAchievementAndNoRow()
    {
        var file = ReplayRounds.Record(GameHost.Arcade, 5);
        Assert.True(ReplayFile.TryDecode(file, out var replay, out _));
        var host = GameHost.Create();
        host.Load(1);
        host.Step(2);
        var before = Snapshot(host);
        Assert.True(LocalSocialService.Of(host.World).LocalUser.Authenticated);

        var viewer = ReplayViewer.Start(host.World, replay!, kept: null);
        Assert.True(host.StepUntil(() => viewer.IsLive, ReplayRounds.MaxFrames));
        host.StepSeconds(5f);

        // The round did earn its points and its achievements as it played; none of it was kept.
        Assert.Equal(replay!.Recorded.Score, viewer.Score);
        Assert.True(viewer.Score > 0);
        Assert.Equal(before, Snapshot(host));
        Assert.Equal(0, host.World.Store.GetInt(Tags.highestArcadeScore));
        Assert.Equal(0, host.World.Store.GetInt(Tags.experience));
    }

    private static void Tap(HeadlessHost host, ScriptedInput keys, Key key)
    {
        keys.TapKey(key);
        host.Step(keys.PendingFrames);
    }

    private static WhatIsKept Snapshot(HeadlessHost host)
    {
        var v = host.Variables();
        var social = LocalSocialService.Of(host.World);
        return new WhatIsKept(
            v.BestScore(GameModes.Classic), v.BestScore(GameModes.Arcade), v.BestScore(GameModes.Relax), v.Experience,
            social.Scores.Count, social.Rounds.Count,
            string.Join(",", Achievements.All.Select(a => social.Progress(a.Id))),
            ReplayArchive.Of(host.World).List(GameModes.Classic).Count + ReplayArchive.Of(host.World).List(GameModes.Arcade).Count);
    }

    /// <summary>A world whose bot played one round of the scene; then it is the player's.</summary>
    private static (HeadlessHost Host, RecordedRound Round) PlayedRound(int scene, int seed)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), seed);
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true });
        GameComposition.Compose(host.World);
        HouseAdNetwork.Of(host.World).Pacing.Lift();

        // The window's default size, where the opening banner starts out of the window.
        Screen.Of(host.World).SetSize(1280, 720);
        RecordedRound? recorded = null;
        ReplayRecorder.Of(host.World).RoundRecorded += r => recorded ??= r with { File = r.File.ToArray() };
        host.Load(scene);
        Assert.True(host.StepUntil(() => recorded is not null, ReplayRounds.MaxFrames));
        host.World.Services.Set(new RunControl { NoAds = true });
        return (host, recorded!.Value);
    }

    private static SceneObject? FirstActive(HeadlessHost host, string name, string under)
    {
        var parent = host.World.Find(under);
        return parent?.Transform is { } t ? Find(t, name) : null;

        static SceneObject? Find(Transform t, string name)
        {
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.Name == name && child.SceneObject.ActiveInHierarchy)
                {
                    return child.SceneObject;
                }

                if (Find(child, name) is { } deeper)
                {
                    return deeper;
                }
            }

            return null;
        }
    }

    private sealed record WhatIsKept(int BestClassic, int BestArcade, int BestRelax, int Experience, int Scores, int Rounds, string Achievements, int Replays);
}

/// <summary>A replay watched in a window of another shape takes the recorded shape, plays exactly, and gives the window back.</summary>
public sealed class ReplayWindowShapeTests
{
    [Theory]
    [InlineData(1920, 1080, 1024, 768, 1920, 1080, 1360, 765)]
    [InlineData(1366, 768, 1280, 720, 1920, 1080, 1366, 768)]
    [InlineData(3840, 2160, 800, 600, 1024, 768, 1024, 576)]
    [InlineData(1280, 720, 1920, 1080, 1920, 1080, 0, 0)]
    [InlineData(16000, 9, 1280, 720, 1920, 1080, 0, 0)]
    [InlineData(1000, 1, 1280, 720, 1920, 1080, 0, 0)]
    public void TheWindowTakesTheNearestSizeOfExactlyTheRecordedAspect(int recordedWidth, int recordedHeight, int width, int height, int maxWidth, int maxHeight, int expectedWidth, int expectedHeight)
    {
        var size = ReplayWindowShape.SizeFor(recordedWidth, recordedHeight, width, height, maxWidth, maxHeight);
        Assert.Equal(expectedWidth == 0 ? null : (expectedWidth, expectedHeight), size);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReplayOfAWideWindowWatchedInASquarerOnePlaysToItsScore(bool windowCanChange)
    {
        // Recorded at 1920x1080; watched in a 1024x768 window.
        var file = ReplayRounds.Record(GameHost.Arcade, 5);
        Assert.True(ReplayFile.TryDecode(file, out var replay, out _));
        var host = GameHost.Create();
        var shaper = new FakeShaper(host.World, windowCanChange);
        host.World.Services.Set<IWindowShaper>(shaper);
        Screen.Of(host.World).SetSize(1024, 768);
        host.Load(1);
        host.Step(2);

        var viewer = ReplayViewer.Start(host.World, replay!, kept: null);
        Assert.True(host.StepUntil(() => viewer.IsLive, ReplayRounds.MaxFrames));
        if (windowCanChange)
        {
            Assert.Equal((1360, 765), (Screen.Of(host.World).Width, Screen.Of(host.World).Height));
            Assert.Equal(replay!.Recorded.Score, viewer.Score);
        }

        viewer.Stop();
        Assert.Equal((1024, 768), (Screen.Of(host.World).Width, Screen.Of(host.World).Height));
    }

    /// <summary>A window whose system applies a size at once, or one that cannot change.</summary>
    private sealed class FakeShaper(World world, bool canChange) : IWindowShaper
    {
        public (int Width, int Height) Largest => (1920, 1080);

        public bool TryResize(int width, int height)
        {
            if (canChange)
            {
                Screen.Of(world).SetSize(width, height);
            }

            return canChange;
        }
    }
}

using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

public sealed class ReplayPlaybackTests
{
    [Theory]
    [InlineData(GameHost.Classic, 3, "en", "en")]
    [InlineData(GameHost.Arcade, 5, "en", "en")]
    [InlineData(GameHost.Arcade, 11, "ja", "ja-JP")]
    [InlineData(GameHost.Relax, 7, "th", "th-TH")]
    public void BotRoundPlayedBackGivesTheSameFigures(int scene, int seed, string language, string kept)
    {
        var file = ReplayRounds.Record(scene, seed, language: language);
        Assert.True(ReplayFile.TryDecode(file, out var replay, out _));
        Assert.Equal(kept, replay!.Language);

        var verdict = ReplayRounds.Verify(file);

        Assert.Null(verdict.Refusal);
        Assert.True(verdict.Recorded.Score > 0, verdict.ToJson());
        Assert.Equal(verdict.Recorded, verdict.Replayed);
        Assert.True(verdict.Matches);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(4f)]
    public void AReplayPlayedAtAnySpeedEndsAsRecordedAndAPauseHoldsIt(float speed)
    {
        Assert.True(ReplayFile.TryDecode(ReplayRounds.Record(GameHost.Arcade, 13), out var replay, out _));
        var world = ReplayVerifier.CreateWorld(replay!.Start.Width, replay.Start.Height);
        var playback = new ReplayPlayback(world, replay) { Speed = speed };

        playback.Begin();
        Assert.True(ReplayPlayback.IsPlaying(world));
        playback.Paused = true;
        Assert.Equal(0, playback.Advance());
        Assert.Equal(0f, playback.Progress);
        playback.Paused = false;
        var shown = 0;
        while (!playback.Finished)
        {
            Assert.InRange(playback.Advance(), 0, (int)MathF.Ceiling(speed));
            shown++;
        }

        playback.End();
        Assert.False(ReplayPlayback.IsPlaying(world));
        Assert.Equal(replay.Recorded, playback.Replayed);
        Assert.Equal(1f, playback.Progress);
        Assert.InRange(shown, (int)(replay.Frames.Length / speed) - 1, (int)(replay.Frames.Length / speed) + 1);
        Assert.Equal(0, world.Store.GetInt(Tags.experience));
        world.Store.Dispose();
    }

    /// <summary>
    /// As a player plays: from the title through the menu's fruit, then a restart. Each round starts
    /// with whatever the scenes before it left (routines' slots, the clock, the fixed-step carry), and
    /// its replay, played in a fresh world, must still give the same round.
    /// </summary>
    [Fact]
    public void RoundsReachedFromTheTitleAndByARestartPlayBackTheSame()
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), 1);
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true, Headless = true });
        GameComposition.Compose(host.World);
        var files = new List<byte[]>();
        ReplayRecorder.Of(host.World).RoundRecorded += r => files.Add(r.File.ToArray());
        host.Load(0);

        Assert.True(host.StepUntil(() => files.Count == 2, 60 * 600));

        Assert.All(files, file => Assert.True(ReplayRounds.Verify(file).Matches, ReplayRounds.Verify(file).ToJson()));
    }

    /// <summary>In a window the screen's focus is the watcher's: the round pauses where the recorded window lost it.</summary>
    [Fact]
    public void AReplayInAWindowPausesWhereItsRoundLostTheFocusNotWhereTheWatchersDoes()
    {
        Assert.True(ReplayFile.TryDecode(ReplayRounds.Record(GameHost.Relax, 17), out var replay, out _));
        var frames = (ReplayFrame[])replay!.Frames.Clone();
        frames[600] = frames[600] with { Focused = false };
        var lost = new Replay { GameVersion = replay.GameVersion, Language = replay.Language, Mode = replay.Mode, Seed = replay.Seed, Recorded = replay.Recorded, Start = replay.Start, Clock = replay.Clock, Frames = frames };
        var world = ReplayVerifier.CreateWorld(replay.Start.Width, replay.Start.Height);
        var playback = new ReplayPlayback(world, lost) { DrivesScreen = false };

        playback.Begin();
        for (var i = 0; i < 600; i++)
        {
            playback.StepFrame();
        }

        Assert.False(SettingsAndPauseMenu.Of(world)!.isPaused);
        playback.StepFrame();
        playback.StepFrame();

        Assert.True(SettingsAndPauseMenu.Of(world)!.isPaused);
        Assert.True(Screen.Of(world).HasFocus);
        Assert.Equal(1, playback.FocusLosses);
        world.Store.Dispose();
    }
}

/*
 * Drives the round controller through real game scenes and checks how a round starts, counts
 * misses or time, ends and stores its results. Most tests load a scene, step it once, then write
 * the round variables or the clock and step again, because the controller reacts to those values
 * during a frame and not at the write. StepAndSeeLaunchRequest tells whether a frame asked for
 * launches. EndRoundWithScore plays a round to its end for the tests about stored scores and
 * experience.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Core;

/// <summary>The round controller in the real game scenes.</summary>
public class GameControllerTests
{
    private static bool[] Active(SceneObject[] markers) => [.. markers.Select(m => m.ActiveSelf)];

    /// <summary>Steps one frame and tells whether the scheduler was asked for launches in it.</summary>
    private static bool StepAndSeeLaunchRequest(HeadlessHost host)
    {
        var s = host.Scheduler();
        // Any drop below 1000 within the frame counts as a request, even one frame's time, which
        // leaves about 999.98. The scheduler's real countdown is overwritten and not put back.
        s.timeBetweenLaunches = 1000f;
        host.Step();
        return s.timeBetweenLaunches < 1000f;
    }

    [Fact]
    public void ClassicStartsAtOnceWithThreeBlueCrossesAndNoClock()
    {
        var host = GameHost.Scene(GameHost.Classic);
        host.Step();
        var c = host.Controller();

        Assert.True(c.gameHasStarted);
        Assert.Equal([true, true, true], Active(c.blueXClassicMode));
        Assert.Equal([false, false, false], Active(c.redXClassicMode));
        Assert.False(c.roundTimer!.uiText!.Enabled);
        Assert.False(c.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void ClassicMissesTurnTheCrossesRedInTurnAndTheThirdEndsTheRoundWithoutALaunch()
    {
        var host = GameHost.Scene(GameHost.Classic);
        host.Step();
        var c = host.Controller();

        // The miss count is written directly instead of letting fruit fall; the next step turns it
        // into crosses, so 1 flips only the first pair.
        host.Variables().FruitMissed = 1;
        Assert.True(StepAndSeeLaunchRequest(host));
        Assert.Equal([false, true, true], Active(c.blueXClassicMode));
        Assert.Equal([true, false, false], Active(c.redXClassicMode));

        host.Variables().FruitMissed = 2;
        Assert.True(StepAndSeeLaunchRequest(host));
        Assert.Equal([false, false, true], Active(c.blueXClassicMode));
        Assert.Equal([true, true, false], Active(c.redXClassicMode));

        // The launch request must be missing in the very frame that sees the third miss, so the
        // controller has to notice the end before it asks for launches.
        host.Variables().FruitMissed = 3;
        Assert.False(StepAndSeeLaunchRequest(host));
        Assert.Equal([false, false, false], Active(c.blueXClassicMode));
        Assert.Equal([true, true, true], Active(c.redXClassicMode));
        Assert.False(c.gameIsRunning);
        Assert.True(c.gameOverPanel!.ActiveSelf);
        Assert.False(c.slicerGO!.ActiveSelf);

        // A further frame shows that launching stays off after the end and was not merely skipped
        // once.
        Assert.False(StepAndSeeLaunchRequest(host));
    }

    [Fact]
    public void AGameOverBombWithOneMissTurnsEveryCrossRedAtOnce()
    {
        var host = GameHost.Scene(GameHost.Classic);
        host.Step();
        var c = host.Controller();
        host.Variables().FruitMissed = 1;
        // This step turns the first cross red, so the bomb call starts from a mixed row.
        host.Step();

        c.TakeFruitAndEndGame();

        // With one earlier miss the count lands at 5, past the 3 that end a round, and the crosses
        // flip inside the call without waiting for a frame.
        Assert.Equal(5, host.Variables().FruitMissed);
        Assert.Equal([false, false, false], Active(c.blueXClassicMode));
        Assert.Equal([true, true, true], Active(c.redXClassicMode));
        Assert.False(c.slicerGO!.ActiveSelf);
        // The call itself leaves the round running; the next step sees the count and ends it.
        Assert.True(c.gameIsRunning);
        Assert.False(StepAndSeeLaunchRequest(host));
        Assert.False(c.gameIsRunning);
    }

    [Fact]
    public void ArcadeWaitsThreeAndAHalfSecondsThenRunsASixtySecondClock()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step();
        var c = host.Controller();

        // The two waits bracket the start: 0.1 s before the delay is over nothing runs, and 0.1 s
        // after it the clock has lost only about that much of its 60 s.
        host.StepSeconds(GameController.TimedRoundStartDelay - 0.1f);
        Assert.False(c.gameHasStarted);
        Assert.True(c.roundTimer!.stop);

        host.StepSeconds(0.2f);
        Assert.True(c.gameHasStarted);
        Assert.False(c.roundTimer.stop);
        Assert.InRange(c.roundTimer.timeLeft, 59.8f, 60f);
        host.StepSeconds(0.5f);
        Assert.Equal("0:59", c.roundTimer.uiText!.Value);
    }

    [Fact]
    public void ArcadeEndsAtOneHundredthOfASecondLeftButNotBeforeTheRoundStarts()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step();
        var c = host.Controller();
        var clock = c.roundTimer!;

        // An empty clock must not end a round that has not started, so ten frames at 0 change
        // nothing.
        clock.timeLeft = 0f;
        host.Step(10);
        Assert.True(c.gameIsRunning);

        // The 3.5 s delay is 210 frames at 60 a second, so 400 leaves ample room.
        host.StepUntil(() => c.gameHasStarted, 400);
        // A stopped clock keeps the written time exact. Running, it would lose about 0.017 s in
        // the frame and take 0.011 past the limit at once.
        clock.stop = true;
        clock.timeLeft = 0.011f;
        Assert.True(StepAndSeeLaunchRequest(host));
        Assert.True(c.gameIsRunning);

        // The limit is inclusive: 0.011 plays on, 0.01 ends the round.
        clock.timeLeft = 0.01f;
        Assert.False(StepAndSeeLaunchRequest(host));
        Assert.False(c.gameIsRunning);
    }

    [Theory]
    [InlineData(GameHost.Classic, "highestClassicModeScore")]
    [InlineData(GameHost.Arcade, "highestArcadeModeScore")]
    [InlineData(GameHost.Relax, "highestRelaxModeScore")]
    public void ARoundEndWithANewBestStoresItAndTheExperience(int scene, string bestKey)
    {
        // The store is seeded before the scene loads, so the variables start from these values.
        // 490 + 25 = 515 crosses 500 and lifts the level from 0 to 1.
        var host = GameHost.Scene(scene, seedStore: s =>
        {
            s.SetInt(bestKey, 10);
            s.SetInt("playerExperience", 490);
        });
        EndRoundWithScore(host, 25);

        Assert.Equal(25, host.World.Store.GetInt(bestKey));
        Assert.Equal(25, BestInMemory(host, scene));
        Assert.Equal(515, host.World.Store.GetInt("playerExperience"));
        Assert.Equal(515, host.Variables().Experience);
        Assert.Equal(1, host.Variables().Level);
    }

    [Theory]
    [InlineData(GameHost.Classic, "highestClassicModeScore")]
    [InlineData(GameHost.Arcade, "highestArcadeModeScore")]
    [InlineData(GameHost.Relax, "highestRelaxModeScore")]
    public void AnEqualScoreIsNoNewBestButStillCountsAsExperience(int scene, string bestKey)
    {
        var host = GameHost.Scene(scene, seedStore: s =>
        {
            s.SetInt(bestKey, 25);
            s.SetInt("playerExperience", 100);
        });

        // A marker value shows whether the round end wrote the key at all.
        host.World.Store.SetInt(bestKey, 999);
        EndRoundWithScore(host, 25);

        // The marker went in after the load, so memory still held 25 as the best. 25 does not beat
        // 25, which leaves both values alone, while experience grows to 100 + 25 = 125.
        Assert.Equal(999, host.World.Store.GetInt(bestKey));
        Assert.Equal(25, BestInMemory(host, scene));
        Assert.Equal(125, host.World.Store.GetInt("playerExperience"));
    }

    [Fact]
    public void AZeroScoreStillWritesTheExperienceKey()
    {
        var host = GameHost.Scene(GameHost.Relax, seedStore: s => s.SetInt("playerExperience", 40));
        // Deleting the key after the load separates the two totals: the variables keep the 40 they
        // read, and the store has nothing left.
        host.World.Store.DeleteKey("playerExperience");

        EndRoundWithScore(host, 0);

        // The store adds the score to what it holds (nothing, here), not our total.
        Assert.True(host.World.Store.HasKey("playerExperience"));
        Assert.Equal(0, host.World.Store.GetInt("playerExperience"));
        Assert.Equal(40, host.Variables().Experience);
    }

    [Fact]
    public void ARoundEndWhileAnotherProgramLocksTheSaveRunsOnceAndLandsAfterTheLock()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pulp-lock-" + Guid.NewGuid().ToString("N"));
        // The store gets its own log, so its warnings can be counted apart from the errors in the
        // world's log.
        var storeLog = new Log(TextWriter.Null, keepEntries: true);
        var store = KeyValueStore.Open(folder, storeLog);
        try
        {
            store.SetInt("highestClassicModeScore", 114);
            store.SetInt("playerExperience", 500);
            var host = GameHost.Create(store: store).Load(GameHost.Classic);
            // Earlier writes must reach the disk before the lock is taken, or they would be caught
            // by it as well.
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));

            // Without pooling, disposing this connection really closes the file, which the
            // folder's deletion at the end relies on.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.FilePath};Pooling=False");
            other.Open();
            // BEGIN IMMEDIATE takes SQLite's write lock at once, without a write of its own, and
            // holds it until COMMIT.
            Sql(other, "BEGIN IMMEDIATE");

            // The whole round end runs on the thread that holds the lock: a write that waited would never return.
            EndRoundWithScore(host, 172);
            // Without this wait the lock could be released before the store had tried to write,
            // and the test would prove nothing.
            StoreWaits.UntilAWriteFails(store);
            host.Step(120);
            Assert.False(host.Controller().gameIsRunning);
            Assert.Equal((172, 672), (host.Variables().ClassicModeHighestScore, host.Variables().Experience));
            // One warning has to cover the whole locked stretch; repeated failures must not each
            // add an entry.
            Assert.Single(storeLog.Entries, e => e.Level == LogLevel.Warning);

            Sql(other, "COMMIT");
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            host.Step(120);

            // Reading through the other connection shows what is on disk and not what the store
            // remembers. SQLite integers arrive as Int64, hence the long literals. A round end
            // applied twice would give 672 + 172 = 844 experience.
            Assert.Equal(172L, Sql(other, "SELECT value FROM kv WHERE key = 'highestClassicModeScore'"));
            Assert.Equal(672L, Sql(other, "SELECT value FROM kv WHERE key = 'playerExperience'"));
            Assert.Equal((172, 672), (host.Variables().ClassicModeHighestScore, host.Variables().Experience));
            Assert.DoesNotContain(host.World.Log.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            // The store must let go of its file before the folder is deleted, since Windows
            // refuses to delete an open file.
            store.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ScoreTextsRefreshEveryThirdOfASecondUntilTheRoundEnds()
    {
        var host = GameHost.Scene(GameHost.Arcade, seedStore: s => s.SetInt("highestRelaxModeScore", 8));
        host.Step();
        var c = host.Controller();
        host.Variables().ClassicModeScore = 3;
        host.StepSeconds(GameController.TextRefreshPeriod + 0.02f);
        Assert.Equal("3", c.classicText!.Value);
        Assert.Equal("8", c.relaxHighestText!.Value);
        Assert.Equal("0", c.arcadeText!.Value);

        host.StepUntil(() => c.gameHasStarted, 400);
        host.Variables().ArcadeModeScore = 12;
        c.ZeroGameTimeAndEndGame();
        host.Step();
        Assert.False(c.gameIsRunning);
        // Takes whatever is on screen instead of expecting 12, because the round may end between
        // two refreshes.
        var shown = c.arcadeText.Value;
        host.Variables().ArcadeModeScore = 40;
        host.StepSeconds(1f);

        Assert.Equal(shown, c.arcadeText.Value);
    }

    [Fact]
    public void ActivatingTheControllerClearsTheRoundState()
    {
        var host = GameHost.Create();
        host.Variables().FruitMissed = 2;
        host.Variables().ArcadeModeScore = 5;
        host.Variables().splatterQuadSpawnDistance = 40f;

        // The controller in the loaded scene does the clearing, not the load as such: scenes
        // without one keep these values, as GameVariablesTests shows.
        host.Load(GameHost.Arcade);

        Assert.Equal(0, host.Variables().FruitMissed);
        Assert.Equal(0, host.Variables().ArcadeModeScore);
        Assert.Equal(55f, host.Variables().splatterQuadSpawnDistance);
    }

    /// <summary>
    /// Plays the loaded game scene's round to its end with the given score. It waits for the start,
    /// since an empty clock ends nothing before that, and sets the score before the end trigger
    /// because the ending frame stores it. Classic ends through three misses, the timed modes
    /// through the clock. The scene's round must not have ended yet: exactly one ended round is
    /// expected afterwards.
    /// </summary>
    private static void EndRoundWithScore(HeadlessHost host, int score)
    {
        host.Step();
        var c = host.Controller();
        host.StepUntil(() => c.gameHasStarted, 400);
        switch (c.gameModes)
        {
            case GameModes.Classic:
                host.Variables().ClassicModeScore = score;
                host.Variables().FruitMissed = 3;
                break;
            case GameModes.Arcade:
                host.Variables().ArcadeModeScore = score;
                c.ZeroGameTimeAndEndGame();
                break;
            default:
                host.Variables().RelaxModeScore = score;
                c.ZeroGameTimeAndEndGame();
                break;
        }

        // The step inside this call is the frame that ends the round, so the assertion cannot be
        // dropped without replacing that step.
        Assert.False(StepAndSeeLaunchRequest(host), "no launch is requested in the frame of the end");
        Assert.False(c.gameIsRunning);
        Assert.True(c.gameOverPanel!.ActiveSelf);
        Assert.Equal(1, host.Stats().RoundsEnded);
    }

    /// <summary>
    /// Returns the first column of the first row, or null for statements without a result, such as
    /// BEGIN and COMMIT.
    /// </summary>
    private static object? Sql(Microsoft.Data.Sqlite.SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static int BestInMemory(HeadlessHost host, int scene) => scene switch
    {
        GameHost.Classic => host.Variables().ClassicModeHighestScore,
        GameHost.Arcade => host.Variables().ArcadeModeHighestScore,
        _ => host.Variables().RelaxModeHighestScore,
    };
}

/*
 * Tests the path of a finished round's score into the local social service, its database tables,
 * the leaderboard screen and the achievement toast. PlayArcadeRound supplies real rounds with a
 * chosen score, and the tests then read what was reported, stored or shown. Scores and Rounds are
 * separate records: a score is reported when it is a new best made while signed in, but the
 * history takes each round played. The helpers at the end read the screen's texts by name and run
 * plain SQL on a second connection.
 */
using System.Numerics;
using Microsoft.Data.Sqlite;
using Pulp.Engine;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Services;

public sealed class GameCenterTests
{
    /// <summary>
    /// Arcade rounds played one after another in the real scene, each "on:score" (signed in) or
    /// "off:score" (signed out). Only a new best is reported, and only while signed in; a best made
    /// signed out is not reported later. Every round goes into the history.
    /// </summary>
    [Theory]
    [InlineData("on:5 on:3 on:8", "5 8")]
    [InlineData("off:5 on:3 on:8", "8")]
    [InlineData("off:5 on:4 on:5", "")]
    [InlineData("on:0 on:1", "1")]
    [InlineData("off:9 off:12", "")]
    public void OnlyANewBestIsReportedAndOnlyWhileSignedIn(string rounds, string reported)
    {
        var host = GameHost.Create();
        var social = LocalSocialService.Of(host.World);
        var played = new List<long>();
        foreach (var round in rounds.Split(' '))
        {
            social.Offline = round.StartsWith("off", StringComparison.Ordinal);
            // Called again for each round, after Offline is set, so the sign-in state matches the
            // round about to be played.
            social.Authenticate(null);
            var score = int.Parse(round[(round.IndexOf(':', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            PlayArcadeRound(host, score);
            played.Add(score);
        }

        // The best counts even when made signed out. In off:5 on:4 on:5 it is already 5, so
        // neither later round beats it and nothing is reported. A first score of 0 does not beat
        // the starting best either.
        Assert.Equal(reported, string.Join(' ', social.Scores.Select(e => e.Score)));
        Assert.All(social.Scores, e => Assert.Equal(GameCenter.Of(host.World)!.leaderboardIDArcade, e.LeaderboardId));
        var history = new List<long>();
        social.RecentRounds(GameCenter.Of(host.World)!.leaderboardIDArcade, 20, history);
        // The history comes back oldest first, signed-out rounds included.
        Assert.Equal(played, history);
    }

    [Fact]
    public void AModeOutsideTheThreeOrAnEmptyAchievementReportsNothing()
    {
        var host = GameHost.Create();
        host.Step();
        var client = GameCenter.Of(host.World)!;
        var social = LocalSocialService.Of(host.World);
        Assert.True(social.LocalUser.Authenticated);

        // The casts give values just above and just below the three modes, which the enum type
        // itself does not prevent.
        client.SetHighScore((GameModes)3, 50);
        client.SetHighScore((GameModes)(-1), 50);
        client.PostAchievement(string.Empty, 100f);
        client.PostAchievement(null!, 100f);

        Assert.Empty(social.Scores);
        Assert.Empty(social.Rounds);
    }

    [Fact]
    public void ALockedFileAtTheRoundEndLeavesTheRoundAloneWarnsOnceAndTheRowsLandLater()
    {
        var folder = Path.Combine(Path.GetTempPath(), "pulp-report-" + Guid.NewGuid().ToString("N"));
        var log = new Log(TextWriter.Null, keepEntries: true);
        try
        {
            using (var store = KeyValueStore.Open(folder, log))
            {
                // The long flush timeout gives the writer room to outlast the lock taken below.
                var host = GameHost.Create(seedStore: s => s.Writer.FlushTimeout = TimeSpan.FromSeconds(20), store: store);
                host.Step(3);
                // Pooling is off so that disposing this connection really closes the file, which
                // must be deleted at the end.
                using var other = new SqliteConnection($"Data Source={store.FilePath};Pooling=False");
                other.Open();
                // BEGIN IMMEDIATE takes SQLite's write lock at once, so the store's own writes
                // fail until the COMMIT below.
                Exec(other, "BEGIN IMMEDIATE");

                var controller = PlayArcadeRound(host, 33);

                Assert.False(controller.gameIsRunning);
                // The end of the round must go on as usual, with its menu call scheduled although
                // the rows cannot be written yet.
                Assert.True(controller.IsInvoking(nameof(GameController.LocalPauseAndSettingsMenuCall)));
                Assert.Equal(33, host.Variables().ArcadeModeHighestScore);
                Assert.Single(LocalSocialService.Of(host.World).Scores);
                // Makes sure the lock was really met; without this the COMMIT could come before
                // the first write and the test would prove nothing.
                StoreWaits.UntilAWriteFails(store);
                host.Step(30);
                Exec(other, "COMMIT");
                // Waits for the delayed rows to land before the store is disposed and the file is
                // checked.
                Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            }

            // One warning must stand for the whole time the file was locked.
            Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
            using var check = new SqliteConnection($"Data Source={Path.Combine(folder, KeyValueStore.FileName)};Pooling=False");
            check.Open();
            // SQLite returns count(*) as a 64-bit integer, so the expected value has to be a long
            // to equal the boxed result.
            Assert.Equal(1L, Scalar(check, "SELECT count(*) FROM leaderboard_scores WHERE score = 33"));
            Assert.Equal(1L, Scalar(check, "SELECT count(*) FROM round_history WHERE score = 33"));
        }
        finally
        {
            // Pooled connections can keep the file open, which would make deleting the folder fail
            // on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheLeaderboardScreenShowsTheModesBoardBestRankAndRecentRoundsAndClosesWithEscape()
    {
        var host = GameHost.Create();
        foreach (var score in new[] { 12, 30, 7, 41 })
        {
            PlayArcadeRound(host, score);
        }

        GameCenter.Of(host.World)!.showLeaderboard();
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        var views = LeaderboardTexts(screen);

        Assert.True(screen.IsOpen);
        Assert.True(host.World.Time.IsHeld);
        Assert.Equal(GameModes.Arcade, screen.Mode);
        // Of the rounds 12, 30, 7 and 41, the 7 was no new best, so it is missing from the board
        // but still has one of the four bars.
        Assert.Equal(["1 41", "2 30", "3 12"], views.Rows);
        Assert.Equal(("41", "RANK #1", "LAST ROUND  41"), (views.Best, views.Rank, views.Last));
        Assert.Equal(4, views.Bars);

        host.TapKey(Key.Right);
        Assert.Equal(GameModes.Relax, screen.Mode);
        Assert.Empty(LeaderboardTexts(screen).Rows);
        Assert.Equal(0, LeaderboardTexts(screen).Bars);

        Buttons.Click(host, screen.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == "CLASSIC").SceneObject);
        Assert.Equal(GameModes.Classic, screen.Mode);

        host.TapKey(Key.Escape);
        Assert.False(screen.IsOpen);
        // The hold on time is released with the next frame, not checked at the moment of closing.
        host.Step();
        Assert.False(host.World.Time.IsHeld);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, "0")]
    [InlineData(new[] { 0, 1 }, "1")]
    [InlineData(new[] { 5, 17, 3 }, "17")]
    public void TheRecentRoundsChartIsLabelledWithItsHighestScore(int[] scores, string top)
    {
        var host = GameHost.Create();
        foreach (var score in scores)
        {
            PlayArcadeRound(host, score);
        }

        GameCenter.Of(host.World)!.showLeaderboard();
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        var label = screen.SceneObject.GetComponentsInChildren<Text>().First(t => t.Name == "Top");
        // The label is the highest score itself, not a rounded step: 5, 17, 3 gives 17, and a
        // history of zeros still gives 0.
        Assert.Equal(top, label.Value);
    }

    [Fact]
    public void AFirstComboIsPostedAndItsToastSlidesIn()
    {
        var scene = new ClassicScene();
        var fruit = new[] { -12f, 0f, 12f }.Select(x => scene.Fruit(new Vector3(x, 0f, 0f))).ToArray();

        // The stroke runs along y = 0 from -30 to 30, through the fruit at -12, 0 and 12, so one
        // swipe cuts the three of them.
        scene.Swipe(new Vector3(-30f, 0f, 0f), new Vector3(-15f, 0f, 0f), new Vector3(0f, 0f, 0f), new Vector3(15f, 0f, 0f), new Vector3(30f, 0f, 0f));
        scene.Host.Step(2);

        Assert.All(fruit, f => Assert.False(f.ActiveSelf));
        Assert.Equal(100d, LocalSocialService.Of(scene.World).Progress(Achievements.FirstCombo.Id));
        var toast = GameCenter.Of(scene.Host.World)!.GetComponent<AchievementToast>()!;
        Assert.Same(Achievements.FirstCombo, toast.Showing);
        // Sliding in, holding and sliding out make up the toast's whole life, and the two frames
        // stepped above have already used a little of it.
        scene.Host.StepSeconds(AchievementToast.SlideSeconds + AchievementToast.HoldSeconds + AchievementToast.SlideSeconds);
        Assert.Null(toast.Showing);
    }

    /// <summary>Loads the Arcade scene, lets its round start, ends it with this score; returns its controller.</summary>
    private static GameController PlayArcadeRound(HeadlessHost host, int score)
    {
        host.Load(GameHost.Arcade);
        // The round starts after a delay, so the score is set and the round ended 0.2 s past it.
        host.StepSeconds(GameController.TimedRoundStartDelay + 0.2f);
        var controller = host.Controller();
        host.Scheduler().timeBetweenLaunches = 1e9f;
        // Written straight into the game's variables, so no fruit needs cutting; it must be set
        // before the call that ends the round.
        host.Variables().ArcadeModeScore = score;
        controller.ZeroGameTimeAndEndGame();
        host.Step(3);
        Assert.False(controller.gameIsRunning);
        return controller;
    }

    /// <summary>
    /// Gathers what the screen shows into plain values. Texts are found by object name, and First
    /// throws if a name is missing.
    /// </summary>
    private static (string[] Rows, string Best, string Rank, string Last, int Bars) LeaderboardTexts(LeaderboardScreen screen)
    {
        var texts = screen.SceneObject.GetComponentsInChildren<Text>();
        string Named(string name) => texts.First(t => t.Name == name).Value;
        // Each board row is four texts in a fixed order, with the rank first and the score third.
        // Rows whose first text is inactive are unused and left out, so a result reads like "1
        // 41".
        var rows = texts.Where(t => t.Name == "Row").Chunk(4).Where(r => r[0].SceneObject.ActiveSelf).Select(r => $"{r[0].Value} {r[2].Value}").ToArray();
        var bars = screen.SceneObject.GetComponentsInChildren<Image>().Count(i => i.Name == "Bar");
        return (rows, Named("Best"), Named("Rank"), Named("Last Round"), bars);
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

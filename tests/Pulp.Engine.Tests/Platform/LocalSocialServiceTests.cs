using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Platform;

/// <summary>The local social service on a real store file, and the order of its boards.</summary>
public sealed class LocalSocialServiceTests : IDisposable
{
    private const string Board = "board.arcade";

    private static readonly DateTime Noon = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-social-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);

    private string DbPath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// A fixture of reports, as "player:score@minute". The top ten and each player's place: higher
    /// scores first, equal scores by the earlier report, every report its own entry.
    /// </summary>
    [Theory]
    [InlineData("ana", 1, 900)]
    [InlineData("ben", 2, 900)]
    [InlineData("cleo", 4, 700)]
    [InlineData("dev", 12, 100)]
    [InlineData("nobody", 0, 0)]
    public void TheTopTenAndAPlayersRankGoByScoreThenByTime(string player, int rank, long best)
    {
        var rows = Fixture(
            "ben:900@5 ana:900@3 cleo:700@9 ana:800@1 ben:650@2 eve:600@4 fay:500@6 ana:400@7 gus:300@8 ben:200@10 fay:150@11 dev:100@12",
            other: "dev:5000@1");

        var top = new List<LeaderboardEntry>();
        LeaderboardRanking.Top(rows, Board, 10, top);

        Assert.Equal(
            ["ana:900", "ben:900", "ana:800", "cleo:700", "ben:650", "eve:600", "fay:500", "ana:400", "gus:300", "ben:200"],
            top.Select(e => $"{e.Player}:{e.Score}"));
        Assert.Equal(rank, LeaderboardRanking.Rank(rows, Board, player, out var entry));
        Assert.Equal(best, entry.Score);
    }

    [Fact]
    public void ReportsRoundsAndProgressSurviveAReopenAndAHostileNameIsOnlyData()
    {
        const string name = "Robert'); DROP TABLE leaderboard_scores; --";
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            var social = new LocalSocialService(store, _log, name, offline: false, () => Noon);
            social.Authenticate(null);
            var results = new List<bool>();
            social.ReportScore(120, Board, results.Add);
            social.RecordRound(Board, 120);
            social.RecordRound(Board, 80);
            social.ReportProgress("first", 40, results.Add);
            social.ReportProgress("first", 25, results.Add);
            Settle(store);
            Assert.Equal([true, true, true], results);
        }

        Assert.Equal(1L, Scalar("PRAGMA user_version"));
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            var social = new LocalSocialService(store, _log, name, offline: false, () => Noon);
            Settle(store);

            Assert.True(social.IsLoaded);
            var entry = Assert.Single(social.Scores);
            Assert.Equal((name, 120L, Noon), (entry.Player, entry.Score, entry.UtcTime));
            var recent = new List<long>();
            social.RecentRounds(Board, 20, recent);
            Assert.Equal([120L, 80L], recent);
            Assert.Equal(40d, social.Progress("first"));
            Assert.Equal(1, social.RankOfLocalPlayer(Board, out _));
        }

        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AFileFromANewerGameIsReadAndLeftUntouched()
    {
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            var social = new LocalSocialService(store, _log, "ana", offline: false, () => Noon);
            social.Authenticate(null);
            social.ReportScore(300, Board, null);
            store.SetInt("best", 300);
            Settle(store);
            store.Writer.Enqueue(new StoreCommand("PRAGMA user_version = 7"));
            Settle(store);
        }

        var before = File.ReadAllBytes(DbPath);
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            var social = new LocalSocialService(store, _log, "ana", offline: false, () => Noon);
            Settle(store);
            social.Authenticate(null);
            social.ReportScore(500, Board, null);
            social.RecordRound(Board, 500);
            store.SetInt("best", 500);
            Settle(store);

            Assert.Equal(300, Assert.Single(social.Scores, e => e.Score == 300).Score);
            Assert.Equal(2, social.Scores.Count);
            Assert.Equal(500, store.GetInt("best"));
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Contains("newer version", warning.Message, StringComparison.Ordinal);
    }

    private static List<LeaderboardEntry> Fixture(string rows, string other)
    {
        var list = new List<LeaderboardEntry>();
        foreach (var (board, text) in new[] { (Board, rows), ("board.relax", other) })
        {
            foreach (var row in text.Split(' '))
            {
                var player = row[..row.IndexOf(':', StringComparison.Ordinal)];
                var score = long.Parse(row[(player.Length + 1)..row.IndexOf('@', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
                var minute = int.Parse(row[(row.IndexOf('@', StringComparison.Ordinal) + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                list.Add(new LeaderboardEntry(board, player, score, Noon.AddMinutes(minute), list.Count));
            }
        }

        return list;
    }

    /// <summary>
    /// The writes a round makes (experience, a best, a setting, achievement progress, a score and the
    /// round) allocate nothing on the main thread nor on the writer's, from the very first: their
    /// statements, and the transaction's, were made ready when the store and the service were made.
    /// The file is one a game already made, so the start writes nothing.
    /// </summary>
    [Fact]
    public void WritesInPlayAllocateNothingOnEitherThread()
    {
        using (var made = KeyValueStore.Open(_folder, _log))
        {
            _ = new LocalSocialService(made, _log, "ana", offline: false, () => Noon);
        }

        using var store = KeyValueStore.Open(_folder, _log);
        var social = new LocalSocialService(store, _log, "ana", offline: false, () => Noon);
        social.Authenticate(null);
        Settle(store);
        var writer = store.Writer.AllocatedBytes;
        // Other tests running beside this one can grow the runtime's shared type-check table; filled first, it never grows here.
        TypeCheckCache.Fill();
        var main = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i <= 3; i++)
        {
            store.AddInt("playerExperience", 10);
            store.MaxInt("best", 100 * i);
            store.SetInt("muted", i % 2);
            social.ReportProgress("combo", 30 * i, null);
            social.ReportScore(300 + i, Board, null);
            social.RecordRound(Board, 300 + i);
            Settle(store);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - main);
        Assert.Equal(writer, store.Writer.AllocatedBytes);
        Assert.Equal((30, 300, 1), (store.GetInt("playerExperience"), store.GetInt("best"), store.GetInt("muted")));
        Assert.Equal(3L, Scalar("SELECT count(*) FROM round_history"));
        Assert.Equal(90.0, Scalar("SELECT percent FROM achievement_progress WHERE achievement = 'combo'"));
        Assert.Equal("2026-12-01T12:00:00.000Z", Scalar("SELECT max(reported_utc) FROM leaderboard_scores"));
    }

    private static void Settle(KeyValueStore store)
    {
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        store.Pump();
    }

    private object? Scalar(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/*
 * Tests the replay archive on a real SQLite file and on a round played by the bot. The first test
 * fills a KeyValueStore, closes it, counts rows with plain SQL, then reopens the store to see that
 * a later run finds the same replays. The helpers make rounds whose score, time and file bytes
 * follow from small numbers, so each result can be worked out by hand.
 */
using Microsoft.Data.Sqlite;
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests;

public sealed class ReplayArchiveTests : IDisposable
{
    private static readonly DateTime Noon = new(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets a folder name of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-archive-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The bot test never opens a store here, so the folder may not exist, and deleting it
        // unchecked would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void EachModeKeepsItsBestAndItsLastHundredInTheFileAndInTheList()
    {
        using (var store = KeyValueStore.Open(_folder, new Log(TextWriter.Null)))
        {
            var archive = ReplayArchive.Of(World(store));
            archive.Keep(Round(GameModes.Arcade, 500, 0));
            // After these 104 rounds the last hundred are scores 5 to 104. The 500 came first and
            // is older than all of them, so it survives only as the best, which makes 101.
            for (var i = 1; i <= 104; i++)
            {
                archive.Keep(Round(GameModes.Arcade, i, i));
            }

            archive.Keep(Round(GameModes.Classic, 3, 200));
            Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
            store.Pump();

            var arcade = archive.List(GameModes.Arcade);
            Assert.Equal(101, arcade.Count);
            Assert.Equal([104, 103], arcade.Take(2).Select(r => r.Score));
            Assert.Equal(500, Assert.Single(arcade, r => r.IsBest).Score);
        }

        // The store is disposed at the end of the block above, so these counts come from what
        // reached the file and not from memory.
        Assert.Equal(101L, Sql("SELECT count(*) FROM replays WHERE mode = 1"));
        Assert.Equal(5L, Sql("SELECT min(score) FROM replays WHERE mode = 1 AND score < 500"));
        Assert.Equal(1L, Sql("SELECT count(*) FROM replays WHERE mode = 0"));

        // A later run lists and loads what the file kept.
        using var again = KeyValueStore.Open(_folder, new Log(TextWriter.Null));
        var reopened = ReplayArchive.Of(World(again));
        var best = reopened.Best(GameModes.Arcade)!;
        Assert.Equal(500, best.Score);
        Assert.Equal(File(500), reopened.Load(best.Id));
        Assert.Equal(101, reopened.List(GameModes.Arcade).Count);
        // The time need not match exactly: 200.8 seconds finds the round kept at 200, while 230 is
        // too far off and gives null.
        var classic = reopened.FindRound(GameModes.Classic, 3, Noon.AddSeconds(200.8))!;
        Assert.Equal(File(3), reopened.Load(classic.Id));
        Assert.Null(reopened.FindRound(GameModes.Classic, 3, Noon.AddSeconds(230)));
        Assert.Null(reopened.Load(12345));
    }

    [Fact]
    public void ARecordedRoundGoesIntoTheArchiveOfItsWorld()
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), 9);
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true });
        GameComposition.Compose(host.World);
        host.Load(GameHost.Arcade);
        Assert.True(host.StepUntil(() => !host.Controller().gameIsRunning, 60 * 70));

        var kept = Assert.Single(ReplayArchive.Of(host.World).List(GameModes.Arcade));
        Assert.True(kept.IsBest);
        Assert.True(ReplayVerifier.Verify(ReplayArchive.Of(host.World).Load(kept.Id)).Matches);
    }

    private static World World(KeyValueStore store) => new(new Log(TextWriter.Null), new SeededRandom(1), store);

    private static RecordedRound Round(GameModes mode, int score, int second) => new(mode, score, score, Noon.AddSeconds(second), File(score));

    /// <summary>
    /// Puts the low byte of the score first, so 500 gives 244, 1, 1, 2, 3. Different scores below
    /// 65536 give different files, and a mixed-up load shows.
    /// </summary>
    private static byte[] File(int score) => [(byte)score, (byte)(score >> 8), 1, 2, 3];

    private object? Sql(string sql)
    {
        // Pooling is off because a pooled connection can hold the file open after its disposal,
        // which would block deleting the folder on Windows.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, KeyValueStore.FileName)};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        // SQLite integers come back as long, so the expected counts are written 101L and not 101.
        return command.ExecuteScalar();
    }
}

using Microsoft.Data.Sqlite;
using Pulp.Engine;

namespace Pulp.Game.Tests.Robustness;

/// <summary>The store on a real file system with little room: the saves need a few KB, and get them.</summary>
public sealed class NearlyFullDiskTests
{
    [Fact]
    public void EveryRoundIsSavedWhenLittleMoreThanTheSaveItselfFits()
    {
        const int Rounds = 12;
        using var disk = TinyDisk.Mount(160);

        using var game = GameProcess.Start($"--headless --autoplay --rounds {Rounds} --seed 2 --no-ads --stats --data-dir \"{disk.Folder}\"");
        Assert.Equal(0, game.WaitForExit());

        var db = Path.Combine(disk.Folder, KeyValueStore.FileName);
        Assert.DoesNotContain("Cannot write", game.Stderr, StringComparison.Ordinal);

        // The replays are what the disk has no room for: given up, with one warning for the run.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(game.Stderr, "replay could not be kept"));
        Assert.Equal((long)Rounds, Sql(db, "SELECT count(*) FROM round_history"));
        Assert.Equal(Sql(db, "SELECT sum(score) FROM round_history"), Sql(db, "SELECT value FROM kv WHERE key = 'playerExperience'"));
        Assert.False(File.Exists(db + "-wal"));
    }

    /// <summary>
    /// Another program reads the file for a while, so the log cannot start over and grows until the
    /// disk is full. Once the reader is gone, the writer must make room before its retry: the log
    /// only shrinks at a checkpoint, and none comes while every commit fails.
    /// </summary>
    [Fact]
    public void AFullDiskLeftByALongReadIsWrittenAgainOnceTheReaderGoes()
    {
        using var disk = TinyDisk.Mount(512);
        var log = new Log(TextWriter.Null, keepEntries: true);
        using var store = KeyValueStore.Open(disk.Folder, log);
        var db = store.FilePath!;
        store.SetInt("xp", 0);
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        disk.LeaveFree(96);

        var reader = new SqliteConnection($"Data Source={db};Pooling=False");
        reader.Open();
        Exec(reader, "BEGIN");
        Exec(reader, "SELECT count(*) FROM kv");
        var written = 0;
        while (store.Writer.FailingCause is null)
        {
            Assert.True(written < 1000, "the disk never filled");
            store.SetInt("xp", ++written);
            store.Flush(TimeSpan.FromSeconds(2));
        }

        Assert.Contains("full", store.Writer.FailingCause, StringComparison.Ordinal);
        reader.Dispose();

        Assert.True(store.Flush(TimeSpan.FromSeconds(20)), store.Writer.FailingCause);
        store.Pump();
        Assert.Equal((long)written, Sql(db, "SELECT value FROM kv WHERE key = 'xp'"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(log.Entries, e => e.Message.Contains("is written again", StringComparison.Ordinal));
    }

    private static object? Sql(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Pulp.Engine;

namespace Pulp.Game.Tests.Robustness;

public sealed class QuitSignalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-signal-" + Guid.NewGuid().ToString("N"));

    private string DbPath => Path.Combine(_folder, "pulp.db");

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    public void ASignalEndsTheRunCleanlyWithTheQueuedWritesSavedAndTheStatsPrinted(string signal)
    {
        // The file a played game leaves: its tables are there, so the start makes none.
        using (var store = KeyValueStore.Open(_folder, new Log(TextWriter.Null)))
        {
            _ = new LocalSocialService(store, new Log(TextWriter.Null), "ana", offline: true);
        }

        using var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        Sql(other, "PRAGMA journal_mode = WAL");
        Sql(other, "INSERT INTO kv VALUES ('playerExperience', 1000)");

        // The popup language the start would store is already there, so the start writes nothing.
        Sql(other, "INSERT INTO kv VALUES ('Key_Language', 3)");

        // Another program holds the write lock, so the round end's writes wait in the queue. Offline,
        // no achievement (a first combo) writes before the round's end: its failure would be the
        // message waited for, and on a busy machine the signal would land before the round ended.
        Sql(other, "BEGIN IMMEDIATE");
        using var game = GameProcess.Start($"--headless --autoplay --offline --scene 4 --seed 5 --language en --stats --data-dir \"{_folder}\"");
        Assert.True(game.WaitForStderr("Cannot write the store file"), game.Stderr);

        Send(signal, game.Id);
        Assert.True(game.WaitForStderr("saving and quitting"), game.Stderr);

        // The lock outlasts the exit's first second of patience; let go once the exit waits on.
        Assert.True(game.WaitForStderr("Still writing the store file"), game.Stderr);
        Sql(other, "COMMIT");
        Assert.Equal(0, game.WaitForExit());

        var line = Assert.Single(game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = System.Text.Json.JsonDocument.Parse(line);

        // The bot plays on until the signal lands, so on a busy machine a second round may end first;
        // every round the run ended must be in the file, each once.
        var rounds = json.RootElement.GetProperty("roundsEnded").GetInt32();
        Assert.True(rounds >= 1, line);
        Assert.Equal((long)rounds, Sql(other, "SELECT count(*) FROM round_history"));
        var total = (long)Sql(other, "SELECT sum(score) FROM round_history")!;
        Assert.Equal(1000L + total, Sql(other, "SELECT value FROM kv WHERE key = 'playerExperience'"));
        Assert.Equal(Sql(other, "SELECT max(score) FROM round_history"), Sql(other, "SELECT value FROM kv WHERE key = 'highestRelaxModeScore'"));
        Assert.Equal((long)json.RootElement.GetProperty("score").GetInt32(), Sql(other, "SELECT score FROM round_history ORDER BY id DESC LIMIT 1"));
        Assert.DoesNotContain("[error]", game.Stderr, StringComparison.Ordinal);
    }

    internal static void Send(string signal, int pid)
    {
        using var kill = Process.Start("kill", $"-{signal} {pid}");
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    internal static object? Sql(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

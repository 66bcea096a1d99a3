/*
 * Runs two game processes at once on one save folder and checks that neither overwrites what the
 * other saved. The test creates the database with known starting values, lets both copies play a
 * Relax round, then compares the stored experience and best score with the scores each copy
 * printed.
 */
using Microsoft.Data.Sqlite;

namespace Pulp.Game.Tests.Robustness;

public sealed class SharedSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-shared-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void TwoCopiesOfTheGameOnOneFolderKeepBothRoundsExperienceAndTheHigherBest()
    {
        Directory.CreateDirectory(_folder);
        Sql("CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID; "
            + "INSERT INTO kv VALUES ('playerExperience', 1000), ('highestRelaxModeScore', 5);");

        // Two Relax rounds of the same length, started together: each copy reads the file before the other writes.
        using var first = GameProcess.Start($"--headless --autoplay --scene 4 --rounds 1 --seed 3 --stats --data-dir \"{_folder}\"");
        // Both processes are started before either is waited for; waiting on the first here would
        // turn this into two runs in turn.
        using var second = GameProcess.Start($"--headless --autoplay --scene 4 --rounds 1 --seed 8 --stats --data-dir \"{_folder}\"");
        Assert.Equal(0, first.WaitForExit());
        Assert.Equal(0, second.WaitForExit());

        var scores = new[] { Score(first), Score(second) };
        // Each score must beat the seeded 5, or the best-score check below could not tell a new
        // best from the old value.
        Assert.All(scores, s => Assert.True(s > 5, $"scores {scores[0]} and {scores[1]}"));
        // With scores 40 and 55 the total must be 1095; a copy that wrote back its own sum would
        // leave 1040 or 1055.
        Assert.Equal(1000L + scores[0] + scores[1], Sql("SELECT value FROM kv WHERE key = 'playerExperience'"));
        Assert.Equal((long)scores.Max(), Sql("SELECT value FROM kv WHERE key = 'highestRelaxModeScore'"));
        Assert.False(File.Exists(Path.Combine(_folder, "pulp.db-wal")));
    }

    private static int Score(GameProcess game)
    {
        using var json = System.Text.Json.JsonDocument.Parse(game.Stdout);
        return json.RootElement.GetProperty("score").GetInt32();
    }

    /// <summary>
    /// Pooling is off so that disposing the connection really closes the file. SQLite integers come
    /// back as long, hence the long values in the comparisons.
    /// </summary>
    private object? Sql(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, "pulp.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

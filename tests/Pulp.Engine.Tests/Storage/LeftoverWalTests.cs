/*
 * Tests how KeyValueStore.Open treats a write-ahead log it finds beside the store file. SQLite
 * pairs a log with a database by file name, so a log from elsewhere could be replayed over the
 * store's pages. One test closes a store, plants the log that LogOf takes from a scratch database,
 * and expects the old values back with the log set aside. The other keeps a store open while a
 * second one opens the same file, and expects its log to be used as it stands.
 */
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Storage;

/// <summary>A -wal file next to the store at start: a live one, a crashed run's, or another database's.</summary>
public sealed class LeftoverWalTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-leftover-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);

    private string DbPath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public enum Foreign
    {
        /// <summary>Another program's database, with tables of its own.</summary>
        AnotherProgram,

        /// <summary>Another store's, with the same table and other keys.</summary>
        AnotherStore,

        /// <summary>Another store's with the same keys, over a file that also holds the leaderboards.</summary>
        AnotherStoreWithoutTheLeaderboards,
    }

    [Theory]
    [InlineData(Foreign.AnotherProgram)]
    [InlineData(Foreign.AnotherStore)]
    [InlineData(Foreign.AnotherStoreWithoutTheLeaderboards)]
    public void AnotherDatabasesLogIsSetAsideAndTheStoreKeptAsItWas(Foreign foreign)
    {
        // The store has to be closed before the log is planted, so that its values are in the main
        // file and no log of its own is in the way.
        using (var store = KeyValueStore.Open(_folder, Log.Silent()))
        {
            if (foreign == Foreign.AnotherStoreWithoutTheLeaderboards)
            {
                new LocalSocialService(store, Log.Silent(), "ana", offline: true).RecordRound("classic", 188);
            }

            store.SetInt("playerExperience", 3549);
            store.SetInt("highestClassicModeScore", 188);
        }

        var log = LogOf(foreign);
        File.WriteAllBytes(DbPath + "-wal", log);

        using (var store = KeyValueStore.Open(_folder, _log))
        {
            // A replayed log would show here: the one from the store without leaderboards carries
            // 6 and 7 for these two keys.
            Assert.Equal(3549, store.GetInt("playerExperience"));
            Assert.Equal(188, store.GetInt("highestClassicModeScore"));
            // This key exists only in the log of AnotherStore.
            Assert.False(store.HasKey("other"));
        }

        var warning = Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
        // The search does not go into subfolders, so the scratch database under "elsewhere" is not
        // counted.
        var aside = Assert.Single(Directory.GetFiles(_folder, KeyValueStore.FileName + "-wal.foreign-*"));
        Assert.Contains(DbPath + "-wal", warning.Message, StringComparison.Ordinal);
        Assert.Contains("does not belong", warning.Message, StringComparison.Ordinal);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);
        Assert.Equal(log, File.ReadAllBytes(aside));
        Assert.False(File.Exists(DbPath + LeftoverWal.BackupSuffix));

        using var reopened = KeyValueStore.Open(_folder, _log);
        Assert.Equal(3549, reopened.GetInt("playerExperience"));
        // Both opens wrote to this log, so the second found nothing left to report.
        Assert.Single(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AStoreOpenElsewhereHasALiveLogThatIsNeitherACrashNorCopied()
    {
        using var running = KeyValueStore.Open(_folder, _log);
        running.SetInt("best", 114);
        Assert.True(running.Flush(TimeSpan.FromSeconds(30)));
        // Confirms the premise: the value sits in a log that is not empty while the first store is
        // still open.
        Assert.True(new FileInfo(DbPath + "-wal").Length > 0);

        using var second = KeyValueStore.Open(_folder, _log);

        Assert.Equal(114, second.GetInt("best"));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.False(File.Exists(DbPath + LeftoverWal.BackupSuffix));
        second.SetInt("best", 172);
        Assert.True(second.Flush(TimeSpan.FromSeconds(30)));
        // The running store learns of the other's 172 only by asking: Refresh starts the read,
        // Flush waits for it and Pump takes the result.
        running.Refresh();
        Assert.True(running.Flush(TimeSpan.FromSeconds(30)));
        running.Pump();
        Assert.Equal(172, running.GetInt("best"));
    }

    /// <summary>The -wal file a run on another database leaves when it is killed after its last commit.</summary>
    private byte[] LogOf(Foreign foreign)
    {
        // Lies below the test's folder, so Dispose removes it too.
        var scratch = Path.Combine(_folder, "elsewhere", KeyValueStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(scratch)!);
        if (foreign == Foreign.AnotherStoreWithoutTheLeaderboards)
        {
            // Closed at the end of this block, before the raw connection opens, so 5 and 6 are
            // already stored when the UPDATE below raises them to 6 and 7.
            using var other = KeyValueStore.Open(Path.GetDirectoryName(scratch)!, Log.Silent());
            other.SetInt("playerExperience", 5);
            other.SetInt("highestClassicModeScore", 6);
        }

        using var connection = new SqliteConnection($"Data Source={scratch};Pooling=False");
        connection.Open();
        Exec(connection, "PRAGMA journal_mode = WAL");
        // Turns off automatic checkpoints, so the commits stay in the log instead of being moved
        // into the database file.
        Exec(connection, "PRAGMA wal_autocheckpoint = 0");
        Exec(connection, foreign switch
        {
            Foreign.AnotherProgram => "CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT); WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 200) INSERT INTO notes (text) SELECT 'note ' || i FROM n",
            Foreign.AnotherStore => "CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID; INSERT INTO kv VALUES ('other', 172)",
            _ => "UPDATE kv SET value = value + 1",
        });
        // Read while the connection is still open, because closing the last one would checkpoint
        // and delete the log. SQLite has the file open for writing, so the share mode must allow
        // that.
        using var copy = new FileStream(scratch + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        copy.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

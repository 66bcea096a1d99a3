using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Storage;

/// <summary>The store file as other programs and faults see it: locks, a full disk, two writers, leftovers.</summary>
public sealed class StoreWriterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-writer-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);

    private string DbPath => Path.Combine(_folder, KeyValueStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AWriteLockHeldElsewhereHoldsNoCallAndTheWriteLandsOnceAfterwards()
    {
        using var store = KeyValueStore.Open(_folder, _log);
        store.SetInt("xp", 100);
        Settle(store);

        // Another program takes the write lock and adds on its own while it holds it.
        using var other = Connect();
        Exec(other, "BEGIN IMMEDIATE");
        Exec(other, "UPDATE kv SET value = value + 5 WHERE key = 'xp'");

        // Called on the thread that holds the lock: a call that waited for it would never return.
        Assert.Equal(272, store.AddInt("xp", 172));
        store.SetInt("mutedAudio", 1);
        Assert.Equal(272, store.GetInt("xp"));
        StoreWaits.UntilAWriteFails(store);
        Assert.False(store.Flush(TimeSpan.FromMilliseconds(20)));
        store.Pump();
        Assert.Equal(272, store.GetInt("xp"));

        Exec(other, "COMMIT");
        Settle(store);

        Assert.Null(store.Writer.FailingCause);
        Assert.Equal(277L, Scalar("SELECT value FROM kv WHERE key = 'xp'"));
        Assert.Equal(1L, Scalar("SELECT value FROM kv WHERE key = 'mutedAudio'"));
        Assert.Equal(277, store.GetInt("xp"));
        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("locked", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AnExitWaitsForAWriteHeldUpByABriefLockElsewhere()
    {
        var stillWriting = new LineSignal("Still writing the store file");
        var log = new Log(stillWriting, keepEntries: true);
        var store = KeyValueStore.Open(_folder, log);
        store.SetInt("xp", 100);
        Settle(store);

        // Another program holds the write lock past the exit's first second of patience, and lets
        // go as soon as the exit says it is still writing: well within the rest of its patience.
        using var other = Connect();
        Exec(other, "BEGIN IMMEDIATE");
        stillWriting.Then = () => Exec(other, "COMMIT");
        store.AddInt("xp", 172);
        store.Dispose();

        Assert.True(log.Contains(LogLevel.Info, "Still writing the store file"));
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(272L, Scalar("SELECT value FROM kv WHERE key = 'xp'"));
    }

    [Fact]
    public void OnAFullDiskAWriteThatMayGoIsGivenUpAndTheRestOfItsBatchIsSaved()
    {
        using var store = KeyValueStore.Open(_folder, _log);
        store.Writer.Enqueue(new StoreCommand("CREATE TABLE blobs (data BLOB NOT NULL) STRICT"));
        store.SetInt("best", 10);
        Settle(store);
        store.Writer.Enqueue(new StoreCommand("PRAGMA max_page_count = " + Scalar("PRAGMA page_count")));
        Settle(store);

        bool? kept = null;
        var blob = store.Writer.Rent("INSERT INTO blobs VALUES ($data)", reported: ok => kept = ok).WithBlob("$data", new byte[64 * 1024], 40 * 1024);
        blob.DropWhenFull = true;
        store.SetInt("best", 172);
        store.Writer.Enqueue(blob);
        store.SetInt("best", 173);
        Settle(store);

        Assert.False(kept);
        Assert.Null(store.Writer.FailingCause);
        Assert.Equal(173L, Scalar("SELECT value FROM kv WHERE key = 'best'"));
        Assert.Equal(0L, Scalar("SELECT count(*) FROM blobs"));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AFullDiskThrowsNothingLogsOnceAndReportsWhatIsLostAtExit()
    {
        var store = KeyValueStore.Open(_folder, _log);
        store.SetInt("best", 114);
        Settle(store);

        // SQLite's size limit: the file may not grow by a single page from now on.
        store.Writer.Enqueue(new StoreCommand("PRAGMA max_page_count = 1"));
        Settle(store);
        for (var i = 0; i < 400; i++)
        {
            store.SetInt("key number " + i, i);
        }

        store.SetInt("best", 172);
        StoreWaits.UntilAWriteFails(store);

        // Retried on the same full disk: still nothing thrown, and no second warning.
        var tries = store.Writer.FailedTries;
        Assert.True(SpinWait.SpinUntil(() => store.Writer.FailedTries > tries, TimeSpan.FromSeconds(20)));
        store.Pump();
        Assert.Equal(172, store.GetInt("best"));
        Assert.Equal(399, store.GetInt("key number 399"));

        store.Writer.FlushTimeout = TimeSpan.FromMilliseconds(200);
        store.Dispose();

        var warning = Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("full", warning.Message, StringComparison.Ordinal);
        var error = Assert.Single(_log.Entries, e => e.Level == LogLevel.Error);
        var lost = int.Parse(error.Message.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

        // Failed batches were rolled back whole: what the file holds and what was reported lost add up.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(DbPath + "-wal"), TimeSpan.FromSeconds(20)));
        Assert.Equal(114L, Scalar("SELECT value FROM kv WHERE key = 'best'"));
        Assert.Equal(401L, lost + (long)Scalar("SELECT count(*) FROM kv WHERE key LIKE 'key number %'")!);
    }

    /// <summary>
    /// Two copies of the game on one folder, each opened before the other wrote. Steps: "a+100"
    /// adds 100 experience through store a, "b^172" offers 172 as a best through store b, "a."
    /// lets a's writer finish and a take its answers, as a frame would.
    /// </summary>
    [Theory]
    [InlineData("a+100 b+50", 150, 0)]
    [InlineData("a+100 a. b+50 b.", 150, 0)]
    [InlineData("b+50 a+100 b. a+72 a.", 222, 0)]
    [InlineData("a^172 b^114", 0, 172)]
    [InlineData("b^114 b. a^172 a.", 0, 172)]
    [InlineData("a^172 a. b^114 b.", 0, 172)]
    [InlineData("a+172 a^172 b+114 b^114", 286, 172)]
    [InlineData("a+172 b+114 a^172 b^114 a. b. a+1", 287, 172)]
    public void TwoStoresOnOneFileKeepTheSumAndTheHigherBest(string steps, int experience, int best)
    {
        using var a = KeyValueStore.Open(_folder, _log);
        using var b = KeyValueStore.Open(_folder, _log);
        // The store of the latest write step; "a." and "b." steps leave it alone.
        KeyValueStore? last = null;
        foreach (var step in steps.Split(' '))
        {
            // The first character picks the store, the second the action, and the rest is the
            // amount: "b^114" offers 114 through b.
            var store = step[0] == 'a' ? a : b;
            if (step[1] == '.')
            {
                Settle(store);
                continue;
            }

            var amount = int.Parse(step[2..], System.Globalization.CultureInfo.InvariantCulture);
            if (step[1] == '+')
            {
                store.AddInt("xp", amount);
            }
            else
            {
                store.MaxInt("best", amount);
            }

            last = store;
        }

        // Not every case ends by settling both stores, so it is done here before the file is read.
        Settle(a);
        Settle(b);
        // The sum over no rows is NULL, which coalesce turns into 0 for cases that never write the
        // key. With one row the sum is just its value.
        Assert.Equal((long)experience, Scalar("SELECT coalesce(sum(value), 0) FROM kv WHERE key = 'xp'"));
        Assert.Equal((long)best, Scalar("SELECT coalesce(sum(value), 0) FROM kv WHERE key = 'best'"));

        // A store whose write came last and was settled holds the file's value without reading again
        // ("a^172 a. b^114 b." leaves b with 172).
        var written = steps.Split(' ');
        // Holds when the last step settles the store that made the write just before it. "b+50
        // a+100 b. a+72 a." qualifies, and a must then know 222, b's 50 included; the case ending
        // in "a+1" is skipped.
        if (written[^1][1] == '.' && written[^2][0] == written[^1][0])
        {
            var lastKey = written[^2][1] == '+' ? "xp" : "best";
            Assert.Equal(lastKey == "xp" ? experience : best, last!.GetInt(lastKey));
        }

        foreach (var store in new[] { a, b })
        {
            // Refreshing brings in what the other store wrote, so both must end on the same pair.
            store.Refresh();
            Settle(store);
            Assert.Equal((experience, best), (store.GetInt("xp"), store.GetInt("best")));
        }
    }

    [Fact]
    public void AFaultyCommandIsDroppedWithOneErrorAndEverythingElseCommitsAndCompletes()
    {
        using var store = KeyValueStore.Open(_folder, _log);
        var done = new List<string>();
        void Note(StoreCommand c) => done.Add(c.Succeeded ? "ok" : "dropped");
        store.Writer.Enqueue(new StoreCommand("CREATE TABLE scores (board TEXT NOT NULL, score INTEGER NOT NULL)", Note));
        store.Writer.Enqueue(new StoreCommand("INSERT INTO scores VALUES ($board, $score) RETURNING rowid", Note).With("$board", "classic").With("$score", 172));
        // NULL breaks the NOT NULL rule, so this insert is dropped. The same mistake is queued
        // again below to show that a repeat adds no second log entry.
        store.Writer.Enqueue(new StoreCommand("INSERT INTO scores VALUES ($board, $score)", Note).With("$board", null).With("$score", 1));
        // The insert itself is good and only its completion throws, so the arcade row must still
        // be saved. It adds nothing to the done list.
        store.Writer.Enqueue(new StoreCommand("INSERT INTO scores VALUES ($board, $score)", _ => throw new InvalidOperationException("a faulty completion")).With("$board", "arcade").With("$score", 90));
        store.Writer.Enqueue(new StoreCommand("INSERT INTO scores VALUES ($board, $score)", Note).With("$board", null).With("$score", 2));
        var query = new StoreCommand("SELECT board, score FROM scores ORDER BY score DESC", Note);
        store.Writer.Enqueue(query);
        store.SetInt("best", 172);
        Settle(store);

        // Three commands succeed (the table, the classic row and the query) and two are dropped.
        // The list is sorted, so the order of completion is not checked.
        Assert.Equal(["dropped", "dropped", "ok", "ok", "ok"], done.Order());
        Assert.Equal([["classic", 172L], ["arcade", 90L]], query.Rows);
        var errors = _log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // One entry stands for both NULL inserts, the other for the throwing completion.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, m => m.Contains("NOT NULL", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("a faulty completion", StringComparison.Ordinal));
        Assert.Equal(172L, Scalar("SELECT value FROM kv WHERE key = 'best'"));
    }

    /// <summary>
    /// Statements are prepared once and run again: one text may hold several, a later one using a
    /// table an earlier one made, and a rerun with new values gives its own rows, changes and RETURNING value.
    /// </summary>
    [Fact]
    public void OneTextOfSeveralStatementsRunsInOrderAndAgainWithNewValues()
    {
        using var store = KeyValueStore.Open(_folder, _log);
        const string sql = "CREATE TABLE IF NOT EXISTS t (x INTEGER, y TEXT); INSERT INTO t VALUES ($x, $y), ($x + 1, $y) RETURNING x, y";
        var first = new StoreCommand(sql).With("$x", 10).With("$y", "ten");
        long? secondInteger = null;
        var secondChanges = 0;
        // The rented command's results are copied out inside its completion, while the first
        // command, made with new, is read after Settle.
        var second = store.Writer.Rent(sql, c => (secondInteger, secondChanges) = (c.FirstInteger, c.Changes)).With("$x", 20L).With("$y", "twenty");
        store.Writer.Enqueue(first);
        store.Writer.Enqueue(second);
        Settle(store);

        // $x = 10 inserts 10 and 11. Integers come back as long even though an int was bound.
        Assert.Equal([[10L, "ten"], [11L, "ten"]], first.Rows);
        Assert.Equal((10L, 2), (first.FirstInteger, first.Changes));
        // The rerun must report its own 20 and 2 changes, not the first run's 10 or a running
        // total of 4.
        Assert.Equal((20L, 2), (secondInteger, secondChanges));
        Assert.Equal(4L, Scalar("SELECT count(*) FROM t"));
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AReadOnlyFileIsReadAndPlayedWithOneWarning()
    {
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            store.SetInt("highestClassicModeScore", 114);
            store.SetInt("playerExperience", 900);
        }

        var before = File.ReadAllBytes(DbPath);
        using (ReadOnly(DbPath))
        {
            // Disposed before the enclosing ReadOnly block ends, so closing the store also meets a
            // read-only file.
            using var store = KeyValueStore.Open(_folder, _log);
            // Not persistent but with a path: this tells a read-only file from the memory
            // fallback, where FilePath is null.
            Assert.False(store.IsPersistent);
            Assert.Equal(DbPath, store.FilePath);
            Assert.Equal(114, store.GetInt("highestClassicModeScore"));
            // Adding 0 changes nothing and returns the value read from the file.
            Assert.Equal(900, store.AddInt("playerExperience", 0));
            store.MaxInt("highestClassicModeScore", 172);
            Assert.Equal(172, store.GetInt("highestClassicModeScore"));
            var other = new StoreCommand("INSERT INTO kv (key, value) VALUES ('x', 1)");
            store.Writer.Enqueue(other);
            Settle(store);
            // The refused command still completes, as a failure; left in the queue it would have
            // made the flush in Settle time out.
            Assert.False(other.Succeeded);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(_folder, "*.corrupt-*"));
        // Everything above or below Info counts here, so an error for the refused insert would
        // fail the test too.
        var warning = Assert.Single(_log.Entries, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("progress cannot be saved", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Whether the -wal file found at opening belongs to the store's own database or to an
    /// unrelated one.
    /// </summary>
    public enum Leftover
    {
        OwnFromACrash,
        FromAnotherDatabase,
    }

    [Theory]
    [InlineData(Leftover.OwnFromACrash)]
    [InlineData(Leftover.FromAnotherDatabase)]
    public void ACleanCloseLeavesNoWalAndALeftoverOneIsLoggedWithTheFileBeforeKept(Leftover leftover)
    {
        using (var store = KeyValueStore.Open(_folder, _log))
        {
            store.SetInt("best", 114);
        }

        Assert.False(File.Exists(DbPath + "-wal"));
        Assert.Empty(_log.Entries);
        var before = File.ReadAllBytes(DbPath);

        // The log is made on a copy (our own file, or another database) and laid next to ours.
        var scratch = Path.Combine(_folder, "scratch", KeyValueStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(scratch)!);
        if (leftover == Leftover.OwnFromACrash)
        {
            File.Copy(DbPath, scratch);
        }

        File.WriteAllBytes(DbPath + "-wal", CrashedWal(scratch, leftover == Leftover.OwnFromACrash ? "best" : "other"));

        using (var store = KeyValueStore.Open(_folder, _log))
        {
            if (leftover == Leftover.OwnFromACrash)
            {
                // What the crashed run committed is not lost.
                Assert.Equal(172, store.GetInt("best"));
            }
        }

        var warning = _log.Entries.First(e => e.Level == LogLevel.Warning);
        Assert.Contains(DbPath + "-wal", warning.Message, StringComparison.Ordinal);
        // Another database's log is set aside unread (LeftoverWalTests), so the file needs no copy.
        Assert.Equal(leftover == Leftover.OwnFromACrash, File.Exists(DbPath + ".before-recovery"));
        if (leftover == Leftover.OwnFromACrash)
        {
            Assert.Equal(before, File.ReadAllBytes(DbPath + ".before-recovery"));
        }

        Assert.False(File.Exists(DbPath + "-wal"));
    }

    /// <summary>A -wal file as a run killed after committing leaves it: <paramref name="key"/> = 172 in it, not yet in the file.</summary>
    private static byte[] CrashedWal(string path, string key)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        Exec(connection, "PRAGMA journal_mode = WAL");
        Exec(connection, "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID");
        // Stops SQLite from moving committed pages into the main file, so the row stays in the
        // log.
        Exec(connection, "PRAGMA wal_autocheckpoint = 0");
        Exec(connection, $"INSERT INTO kv VALUES ('{key}', 172) ON CONFLICT (key) DO UPDATE SET value = 172");
        // Copied while the connection is open, because closing the last one would fold the log
        // into the file and delete it. SQLite still has it open for writing, hence
        // FileShare.ReadWrite.
        using var copy = new FileStream(path + "-wal", FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var bytes = new MemoryStream();
        copy.CopyTo(bytes);
        return bytes.ToArray();
    }

    /// <summary>Makes the file read-only for as long as the result lives (as root, the immutable flag; chmod does not stop root).</summary>
    private static IDisposable ReadOnly(string path)
    {
        if (Environment.UserName == "root" && OperatingSystem.IsLinux())
        {
            Run("chattr", "+i " + path);
            return new Undo(() => Run("chattr", "-i " + path));
        }

        File.SetAttributes(path, FileAttributes.ReadOnly);
        return new Undo(() => File.SetAttributes(path, FileAttributes.Normal));
    }

    private static void Run(string program, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        process.WaitForExit();
        // Without this check a refused chattr would let the test go on with a writable file.
        Assert.Equal(0, process.ExitCode);
    }

    private static void Settle(KeyValueStore store)
    {
        // A flush that timed out returns false; going on regardless would make the later checks
        // race the writer.
        Assert.True(store.Flush(TimeSpan.FromSeconds(30)));
        store.Pump();
    }

    /// <summary>
    /// The caller disposes the connection. Pooling is off so that this really closes the file; a
    /// pooled handle could keep the -wal file alive and block deletion of the folder.
    /// </summary>
    private SqliteConnection Connect()
    {
        var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Exec(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads through a fresh connection, so it sees only committed data. Integers arrive as long,
    /// and no row gives null.
    /// </summary>
    private object? Scalar(string sql)
    {
        using var connection = Connect();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Runs the action on each Dispose call, so an instance belongs in a single using.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>A log's output that runs <see cref="Then"/> on the thread that writes a line holding <paramref name="fragment"/>.</summary>
    private sealed class LineSignal(string fragment) : TextWriter
    {
        public Action? Then { get; set; }

        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value)
        {
            if (value?.Contains(fragment, StringComparison.Ordinal) == true)
            {
                Then?.Invoke();
            }
        }
    }
}

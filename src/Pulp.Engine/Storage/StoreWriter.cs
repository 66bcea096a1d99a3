using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Pulp.Engine;

/// <summary>
/// Writes the store file off the main thread. Commands queue in order; the writer's own thread
/// (started with the first command and kept until <see cref="Dispose"/>) takes everything queued,
/// runs it in one transaction and commits. A failure (a lock held elsewhere, a full disk) rolls
/// the whole batch back, so nothing is applied twice, is logged once per cause and retried.
/// Completions reach the main thread through <see cref="KeyValueStore.Pump"/>. Statements are
/// prepared once (<see cref="PreparedStatements"/>), so a write in play allocates on no thread.
/// </summary>
public sealed class StoreWriter : IDisposable
{
    /// <summary>How long a statement waits for another connection's lock before the batch is retried later.</summary>
    internal const int BusyTimeoutMs = 250;

    // A round's end writes about ten commands at once (bests, experience, the round, achievements).
    private const int SpareCommands = 32;

    private const string Commit = "COMMIT";
    private const string Rollback = "ROLLBACK";

    // Gives the log's space back to the disk, for the retry after a full disk.
    private const string TruncateLog = "PRAGMA wal_checkpoint(TRUNCATE)";

    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly object _retryWait = new();
    private readonly ConcurrentQueue<StoreCommand> _completed = new();
    private readonly HashSet<string> _faultyReported = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string _where;
    private SqliteConnection? _connection;
    private PreparedStatements? _statements;
    private Thread? _thread;
    private readonly Stack<StoreCommand> _spare = new(SpareCommands);
    private List<StoreCommand> _queued = new(SpareCommands);
    private List<StoreCommand> _batch = new(SpareCommands);
    private bool _draining;
    private long _allocated;
    private bool _disposed;
    private bool _abandon;
    private string? _failing;
    private int _failedTries;

    /// <summary>A writer on an open connection to the file at <paramref name="where"/>; it owns the connection from now on.</summary>
    internal StoreWriter(SqliteConnection? connection, string where, bool readOnly, Log log)
    {
        _connection = connection;
        _where = where;
        IsReadOnly = readOnly;
        _log = log;
        for (var i = 0; i < SpareCommands; i++)
        {
            _spare.Push(new StoreCommand());
        }
    }

    // A read-only file is still read in a transaction; only a writable one takes the write lock at once.
    private string Begin => IsReadOnly ? "BEGIN" : "BEGIN IMMEDIATE";

    /// <summary>True when the file can only be read: writing commands are dropped without a retry.</summary>
    public bool IsReadOnly { get; }

    /// <summary>How long <see cref="Dispose"/> keeps trying to write what is queued.</summary>
    public TimeSpan FlushTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Managed bytes the writer's thread has allocated so far, as of its last finished batch.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>The cause of the failure being retried now, or null while writes go through.</summary>
    public string? FailingCause => Volatile.Read(ref _failing);

    /// <summary>Tries of a batch that failed so far, retries included: something a test can wait on.</summary>
    internal int FailedTries => Volatile.Read(ref _failedTries);

    /// <summary>
    /// Main thread: an empty command from the writer's pool, to fill and <see cref="Enqueue"/>. It goes
    /// back to the pool once its completion has run in <see cref="Pump"/>, so hold no reference to it
    /// after that. A write in play allocates nothing once the pool has grown to the most queued at once
    /// and its statement was prepared (<see cref="Prepare"/>). It keeps no rows: see <see cref="StoreCommand.FirstInteger"/>.
    /// </summary>
    public StoreCommand Rent(string sql, Action<StoreCommand>? completed = null, Action<bool>? reported = null)
    {
        var command = _spare.Count > 0 ? _spare.Pop() : new StoreCommand();
        command.Begin(sql, completed, reported);
        return command;
    }

    /// <summary>
    /// Main thread: has <paramref name="sql"/> prepared on the writer's connection, in order with what
    /// is queued, so its first run in play costs nothing. One that cannot be prepared yet (a table
    /// still missing) is left quietly to its first run.
    /// </summary>
    public void Prepare(string sql)
    {
        var command = Rent(sql);
        command.PrepareOnly = true;
        Enqueue(command);
    }

    /// <summary>Queues the command; returns at once. After <see cref="Dispose"/> the command is dropped.</summary>
    public void Enqueue(StoreCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        lock (_gate)
        {
            if (_disposed)
            {
                _log.Once("store-closed", LogLevel.Warning, $"A change reached the store {_where} after it was closed; it is not saved.");
                return;
            }

            _queued.Add(command);
            if (!_draining)
            {
                _draining = true;
                Monitor.PulseAll(_gate);
            }

            if (_thread is null)
            {
                _thread = new Thread(WriterLoop) { IsBackground = true, Name = "Store writer" };
                _thread.Start();
            }
        }
    }

    /// <summary>Waits until everything queued so far is written (or given up). False on timeout.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_draining)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    return !_draining;
                }
            }
        }

        return true;
    }

    /// <summary>Main thread: hands finished commands to their completion callbacks, in order.</summary>
    internal void Pump(bool rethrow)
    {
        while (_completed.TryDequeue(out var command))
        {
            try
            {
                if (rethrow)
                {
                    Complete(command);
                    continue;
                }

                try
                {
                    Complete(command);
                }
                catch (Exception e)
                {
                    // A faulty completion must not stop the frame, nor the completions after it.
                    _log.Error($"The completion of a store command failed ({command.Sql}): {e}");
                }
            }
            finally
            {
                if (command.Pooled)
                {
                    command.Recycle();
                    _spare.Push(command);
                }
            }
        }
    }

    private static void Complete(StoreCommand command)
    {
        command.Completed?.Invoke(command);
        command.Reported?.Invoke(command.Succeeded);
    }

    /// <summary>
    /// Writes what is queued (up to <see cref="FlushTimeout"/>), checkpoints the log into the file
    /// and closes it, so a clean exit leaves no -wal file behind.
    /// </summary>
    public void Dispose()
    {
        var patience = TimeSpan.FromSeconds(1) < FlushTimeout ? TimeSpan.FromSeconds(1) : FlushTimeout;
        if (!Flush(patience))
        {
            // A write held up by a lock has not failed yet: its first failure comes only after the
            // busy timeout and the driver's own retries, so it is waited for all the same.
            _log.Info($"Still writing the store file {_where} ({FailingCause ?? "waiting for the file"}); waiting up to {FlushTimeout.TotalSeconds:0} s before quitting.");
            Flush(FlushTimeout - patience);
        }

        int lost;
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _abandon = _draining;
            lost = _queued.Count + _batch.Count;

            // Wakes the writer's thread to end.
            Monitor.PulseAll(_gate);
        }

        if (!_abandon)
        {
            Close();
            return;
        }

        lock (_retryWait)
        {
            Monitor.PulseAll(_retryWait);
        }

        // The worker closes the connection when it sees the abandon flag.
        _log.Error($"{lost} change(s) could not be written to {_where} before exit ({FailingCause ?? "still writing"}); they are lost.");
    }

    private void WriterLoop()
    {
        try
        {
            var statements = _statements ??= new PreparedStatements(_connection ??= OpenMemory());
            statements.Warm();

            // A store that only read at its start meets its first transaction in play.
            statements.Prepare(Begin);
            statements.Prepare(Commit);
            statements.Prepare(Rollback);
            if (!IsReadOnly)
            {
                statements.Prepare(TruncateLog);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing lost: the first write pays for what the warm-up would have done.
        }

        while (true)
        {
            lock (_gate)
            {
                while (!_draining && !_disposed)
                {
                    Monitor.Wait(_gate);
                }

                if (!_draining)
                {
                    return;
                }
            }

            DrainLoop();
        }
    }

    private void DrainLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_queued.Count == 0 || _abandon)
                {
                    if (_abandon)
                    {
                        Close();
                    }

                    Interlocked.Exchange(ref _allocated, GC.GetAllocatedBytesForCurrentThread());
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                (_queued, _batch) = (_batch, _queued);
            }

            if (WriteBatch())
            {
                foreach (var command in _batch)
                {
                    _completed.Enqueue(command);
                }
            }

            lock (_gate)
            {
                _batch.Clear();
            }
        }
    }

    /// <summary>Runs the batch until it commits; false when the run is being abandoned.</summary>
    private bool WriteBatch()
    {
        var delay = FirstRetryDelay;
        while (!Volatile.Read(ref _abandon))
        {
            var at = -1;
            try
            {
                var connection = _connection ??= OpenMemory();
                var statements = _statements ??= new PreparedStatements(connection);

                // Only a batch that writes takes the write lock: making statements ready needs none.
                var begun = false;
                for (at = 0; at < _batch.Count; at++)
                {
                    var command = _batch[at];
                    if (command.PrepareOnly)
                    {
                        statements.Prepare(command.Sql);
                        continue;
                    }

                    if (!begun)
                    {
                        statements.Execute(Begin);
                        begun = true;
                    }

                    statements.Run(command);
                }

                at = -1;
                if (begun)
                {
                    statements.Execute(Commit);
                }
                foreach (var command in _batch)
                {
                    command.Succeeded = true;
                }

                Recovered();
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Nothing may escape the writer's thread: that would end the process.
                RollBack();
                if (at >= 0 && IsCommandFault(e))
                {
                    // The command itself cannot run (a faulty statement, or a write to a read-only
                    // file): drop it and run the rest at once.
                    DropAt(at, e);
                    continue;
                }

                Failed(e);
                if (IsDiskFull(e))
                {
                    FreeLog();
                }

                lock (_retryWait)
                {
                    Monitor.Wait(_retryWait, delay);
                }

                delay = delay * 2 > LongestRetryDelay ? LongestRetryDelay : delay * 2;
            }
        }

        return false;
    }

    private bool IsCommandFault(Exception e)
    {
        if (e is not SqliteException sqlite)
        {
            return true;
        }

        var code = sqlite.SqliteErrorCode & 0xFF;
        if (code == SQLITE_READONLY)
        {
            return IsReadOnly;
        }

        return code is not (SQLITE_BUSY or SQLITE_LOCKED or SQLITE_NOMEM or SQLITE_IOERR or SQLITE_CORRUPT
            or SQLITE_FULL or SQLITE_CANTOPEN or SQLITE_PROTOCOL or SQLITE_NOTADB or SQLITE_INTERRUPT);
    }

    private static bool IsDiskFull(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) == SQLITE_FULL;

    /// <summary>
    /// Folds the log into the file and truncates it. The log only shrinks at a checkpoint, and one
    /// runs after a commit: a batch that no longer fits would otherwise fail the same way forever.
    /// </summary>
    private void FreeLog()
    {
        try
        {
            _statements?.Execute(TruncateLog);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A reader elsewhere holds the log, or the file cannot grow either: the next retry tries again.
        }
    }

    private void DropAt(int index, Exception e)
    {
        var command = _batch[index];
        _batch.RemoveAt(index);
        var readOnlyWrite = IsReadOnly && e is SqliteException s && (s.SqliteErrorCode & 0xFF) == SQLITE_READONLY;
        if (!readOnlyWrite && !command.PrepareOnly && _faultyReported.Add(command.Sql))
        {
            _log.Error($"A store command failed and was dropped ({e.Message}): {command.Sql}");
        }

        command.ClearResult();
        _completed.Enqueue(command);
    }

    private void Failed(Exception e)
    {
        Interlocked.Increment(ref _failedTries);
        var cause = e.Message;
        if (cause != _failing)
        {
            Volatile.Write(ref _failing, cause);
            _log.Warning($"Cannot write the store file {_where} ({cause}); the game goes on and retries.");
        }
    }

    private void Recovered()
    {
        if (_failing is not null)
        {
            Volatile.Write(ref _failing, null);
            _log.Info($"The store file {_where} is written again; nothing queued was lost.");
        }
    }

    private void RollBack()
    {
        if (_connection is null || sqlite3_get_autocommit(_connection.Handle) != 0)
        {
            return;
        }

        try
        {
            if (_statements is not null)
            {
                _statements.Execute(Rollback);
            }
            else
            {
                Execute(_connection, Rollback);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // SQLite rolls a failed transaction back on its own when ROLLBACK cannot run.
        }
    }

    private void Close()
    {
        var connection = _connection;
        _connection = null;
        _statements?.Dispose();
        _statements = null;
        if (connection is null)
        {
            return;
        }

        if (!IsReadOnly)
        {
            try
            {
                // Fold the log into the file now; the last connection to close then removes it.
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException)
            {
                // Another connection is reading: it checkpoints when it closes.
            }
        }

        connection.Dispose();
    }

    private static SqliteConnection OpenMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:;Pooling=False");
        connection.Open();
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

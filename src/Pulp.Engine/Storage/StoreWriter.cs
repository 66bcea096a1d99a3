using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// Writes the store file off the main thread. Commands queue in order; the writer's own thread
/// (started with the first command and kept until <see cref="Dispose"/>) takes everything queued,
/// runs it in one transaction and commits. A failure (a lock held elsewhere, a full disk) rolls
/// the whole batch back, so nothing is applied twice, is logged once per cause and retried.
/// Completions reach the main thread through <see cref="KeyValueStore.Pump"/>. Statements are
/// prepared once (<see cref="PreparedStatements"/>), so a write in play allocates on no thread.
/// Its parts: <see cref="StoreCommandPool"/> (rent and complete), <see cref="StoreFailures"/>
/// (what failed, the retry pause) and <see cref="WriterConnection"/> (transactions, checkpoint, close).
/// </summary>
public sealed class StoreWriter : IDisposable
{
    /// <summary>How long a statement waits for another connection's lock before the batch is retried later.</summary>
    internal const int BusyTimeoutMs = 250;

    /// <summary>
    /// The free space a write that may go (<see cref="StoreCommand.DropWhenFull"/>) must leave on the
    /// disk, or it is given up before it is tried: the player's progress keeps the room it needs.
    /// </summary>
    public const long Headroom = 1024 * 1024;

    private readonly object _gate = new();
    private readonly StoreCommandPool _pool;
    private readonly StoreFailures _failures;
    private readonly Log _log;
    private readonly string _where;
    private readonly WriterConnection _connection;
    private Thread? _thread;
    private DriveInfo? _drive;
    private bool _driveFound;
    private List<StoreCommand> _queued = new(StoreCommandPool.SpareCommands);
    private List<StoreCommand> _batch = new(StoreCommandPool.SpareCommands);
    private bool _draining;
    private long _allocated;
    private bool _disposed;
    private bool _abandon;

    /// <summary>A writer on an open connection to the file at <paramref name="where"/>; it owns the connection from now on.</summary>
    internal StoreWriter(SqliteConnection? connection, string where, bool readOnly, Log log)
    {
        _connection = new WriterConnection(connection, readOnly);
        _where = where;
        IsReadOnly = readOnly;
        _log = log;
        _pool = new StoreCommandPool(log);
        _failures = new StoreFailures(where, readOnly, log);
    }

    /// <summary>True when the file can only be read: writing commands are dropped without a retry.</summary>
    public bool IsReadOnly { get; }

    /// <summary>How long <see cref="Dispose"/> keeps trying to write what is queued.</summary>
    public TimeSpan FlushTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Managed bytes the writer's thread has allocated so far, as of its last finished batch.</summary>
    public long AllocatedBytes => Interlocked.Read(ref _allocated);

    /// <summary>The cause of the failure being retried now, or null while writes go through.</summary>
    public string? FailingCause => _failures.FailingCause;

    /// <summary>Tries of a batch that failed so far, retries included: something a test can wait on.</summary>
    internal int FailedTries => _failures.FailedTries;

    /// <summary>
    /// Main thread: an empty command from the writer's pool, to fill and <see cref="Enqueue"/>. It goes
    /// back to the pool once its completion has run in <see cref="Pump"/>, so hold no reference to it
    /// after that. A write in play allocates nothing once the pool has grown to the most queued at once
    /// and its statement was prepared (<see cref="Prepare"/>). It keeps no rows: see <see cref="StoreCommand.FirstInteger"/>.
    /// </summary>
    public StoreCommand Rent(string sql, Action<StoreCommand>? completed = null, Action<bool>? reported = null) =>
        _pool.Rent(sql, completed, reported);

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
    internal void Pump(bool rethrow) => _pool.Pump(rethrow);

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
            _connection.Close();
            return;
        }

        _failures.Wake();

        // The worker closes the connection when it sees the abandon flag.
        _log.Error($"{lost} change(s) could not be written to {_where} before exit ({FailingCause ?? "still writing"}); they are lost.");
    }

    private void WriterLoop()
    {
        _connection.WarmUp();

        // Finds the file's drive now, ahead of the first write that may be given up on a full disk.
        RoomLeft();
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
                        _connection.Close();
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
                    _pool.Finished(command);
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
        if (HasWhatMayGo() && !RoomLeft())
        {
            DropWhatMayGo();
        }

        while (!Volatile.Read(ref _abandon))
        {
            var at = -1;
            try
            {
                var statements = _connection.Statements;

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
                        statements.Execute(_connection.Begin);
                        begun = true;
                    }

                    statements.Run(command);
                }

                at = -1;
                if (begun)
                {
                    statements.Execute(WriterConnection.Commit);
                }
                foreach (var command in _batch)
                {
                    command.Succeeded = true;
                }

                _failures.Recovered();
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Nothing may escape the writer's thread: that would end the process.
                _connection.RollBack();
                if (at >= 0 && _failures.IsCommandFault(e))
                {
                    // The command itself cannot run (a faulty statement, or a write to a read-only
                    // file): drop it and run the rest at once.
                    DropAt(at, e);
                    continue;
                }

                if (StoreFailures.IsDiskFull(e) && DropWhatMayGo())
                {
                    continue;
                }

                _failures.Failed(e);
                if (StoreFailures.IsDiskFull(e))
                {
                    _connection.FreeLog();
                }

                _failures.WaitToRetry();
            }
        }

        return false;
    }

    private bool HasWhatMayGo()
    {
        foreach (var command in _batch)
        {
            if (command.DropWhenFull)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the file's disk keeps <see cref="Headroom"/> free; true when it cannot be told.</summary>
    private bool RoomLeft()
    {
        try
        {
            // Found once, at the writer's start: a batch that asks allocates nothing.
            if (!_driveFound)
            {
                _driveFound = true;
                _drive = DriveOf(_where);
            }

            return _drive is null || _drive.AvailableFreeSpace >= Headroom;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return true;
        }
    }

    private static DriveInfo? DriveOf(string where)
    {
        // Windows names a drive by its root; elsewhere any folder on the file system will do.
        var folder = Path.GetDirectoryName(Path.GetFullPath(where));
        var drive = folder is not null && OperatingSystem.IsWindows() ? Path.GetPathRoot(folder) : folder;
        return string.IsNullOrEmpty(drive) ? null : new DriveInfo(drive);
    }

    /// <summary>On a full disk: gives up the batch's writes that may go, so the rest can fit; false when there are none.</summary>
    private bool DropWhatMayGo()
    {
        var dropped = false;
        for (var i = _batch.Count - 1; i >= 0; i--)
        {
            var command = _batch[i];
            if (command.DropWhenFull)
            {
                _batch.RemoveAt(i);
                command.ClearResult();
                _pool.Finished(command);
                dropped = true;
            }
        }

        return dropped;
    }

    private void DropAt(int index, Exception e)
    {
        var command = _batch[index];
        _batch.RemoveAt(index);
        _failures.Dropped(command, e);
        command.ClearResult();
        _pool.Finished(command);
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}

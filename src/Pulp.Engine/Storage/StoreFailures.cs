using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Pulp.Engine;

/// <summary>
/// The writer's failure side: which failures drop a command and which retry the batch, the one
/// warning per cause and the one line on recovery, the growing pause between retries, and the
/// dropped statements already reported. All on the writer's thread but <see cref="Wake"/>.
/// </summary>
internal sealed class StoreFailures
{
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LongestRetryDelay = TimeSpan.FromSeconds(2);

    private readonly object _retryWait = new();
    private readonly HashSet<string> _faultyReported = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly string _where;
    private readonly bool _readOnly;
    private TimeSpan _delay = FirstRetryDelay;
    private string? _failing;
    private int _failedTries;

    internal StoreFailures(string where, bool readOnly, Log log)
    {
        _where = where;
        _readOnly = readOnly;
        _log = log;
    }

    /// <summary>The cause of the failure being retried now, or null while writes go through.</summary>
    internal string? FailingCause => Volatile.Read(ref _failing);

    /// <summary>Tries of a batch that failed so far, retries included.</summary>
    internal int FailedTries => Volatile.Read(ref _failedTries);

    /// <summary>True when the command itself cannot run (a faulty statement, or a write to a read-only file), so retrying is useless.</summary>
    internal bool IsCommandFault(Exception e)
    {
        if (e is not SqliteException sqlite)
        {
            return true;
        }

        var code = sqlite.SqliteErrorCode & 0xFF;
        if (code == SQLITE_READONLY)
        {
            return _readOnly;
        }

        return code is not (SQLITE_BUSY or SQLITE_LOCKED or SQLITE_NOMEM or SQLITE_IOERR or SQLITE_CORRUPT
            or SQLITE_FULL or SQLITE_CANTOPEN or SQLITE_PROTOCOL or SQLITE_NOTADB or SQLITE_INTERRUPT);
    }

    internal static bool IsDiskFull(Exception e) => e is SqliteException s && (s.SqliteErrorCode & 0xFF) == SQLITE_FULL;

    /// <summary>Logs a dropped command once per statement; a write to a read-only file is expected and stays quiet.</summary>
    internal void Dropped(StoreCommand command, Exception e)
    {
        var readOnlyWrite = _readOnly && e is SqliteException s && (s.SqliteErrorCode & 0xFF) == SQLITE_READONLY;
        if (!readOnlyWrite && !command.PrepareOnly && _faultyReported.Add(command.Sql))
        {
            _log.Error($"A store command failed and was dropped ({e.Message}): {command.Sql}");
        }
    }

    /// <summary>Counts a failed try and warns once per cause.</summary>
    internal void Failed(Exception e)
    {
        Interlocked.Increment(ref _failedTries);
        var cause = e.Message;
        if (cause != _failing)
        {
            Volatile.Write(ref _failing, cause);
            _log.Warning($"Cannot write the store file {_where} ({cause}); the game goes on and retries.");
        }
    }

    /// <summary>A batch committed: says so once after a failure, and the next failure pauses from the shortest delay again.</summary>
    internal void Recovered()
    {
        _delay = FirstRetryDelay;
        if (_failing is not null)
        {
            Volatile.Write(ref _failing, null);
            _log.Info($"The store file {_where} is written again; nothing queued was lost.");
        }
    }

    /// <summary>Pauses before the next try (cut short by <see cref="Wake"/>), twice as long each time up to the longest.</summary>
    internal void WaitToRetry()
    {
        lock (_retryWait)
        {
            Monitor.Wait(_retryWait, _delay);
        }

        _delay = _delay * 2 > LongestRetryDelay ? LongestRetryDelay : _delay * 2;
    }

    /// <summary>Any thread: ends a pause now, so a writer being abandoned sees it at once.</summary>
    internal void Wake()
    {
        lock (_retryWait)
        {
            Monitor.PulseAll(_retryWait);
        }
    }
}

using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Pulp.Engine;

/// <summary>
/// The writer's connection and its prepared statements: opened lazily (a private in-memory
/// database when there is no file), its transaction verbs made ready ahead, a failed
/// transaction rolled back, the log truncated after a full disk, and the file closed clean.
/// </summary>
internal sealed class WriterConnection
{
    internal const string Commit = "COMMIT";
    private const string Rollback = "ROLLBACK";

    // Gives the log's space back to the disk, for the retry after a full disk.
    private const string TruncateLog = "PRAGMA wal_checkpoint(TRUNCATE)";

    private readonly bool _readOnly;
    private SqliteConnection? _connection;
    private PreparedStatements? _statements;

    /// <summary>Owns <paramref name="connection"/> from now on; null opens an in-memory database on first use.</summary>
    internal WriterConnection(SqliteConnection? connection, bool readOnly)
    {
        _connection = connection;
        _readOnly = readOnly;
    }

    // A read-only file is still read in a transaction; only a writable one takes the write lock at once.
    internal string Begin => _readOnly ? "BEGIN" : "BEGIN IMMEDIATE";

    /// <summary>The statements on the connection, opening it first if need be (after <see cref="Close"/>, an in-memory one).</summary>
    internal PreparedStatements Statements => _statements ??= new PreparedStatements(_connection ??= OpenMemory());

    /// <summary>Writer's thread, before its first batch: what the first write would otherwise pay for.</summary>
    internal void WarmUp()
    {
        try
        {
            var statements = Statements;
            statements.Warm();

            // A store that only read at its start meets its first transaction in play.
            statements.Prepare(Begin);
            statements.Prepare(Commit);
            statements.Prepare(Rollback);
            if (!_readOnly)
            {
                statements.Prepare(TruncateLog);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing lost: the first write pays for what the warm-up would have done.
        }
    }

    /// <summary>
    /// Folds the log into the file and truncates it. The log only shrinks at a checkpoint, and one
    /// runs after a commit: a batch that no longer fits would otherwise fail the same way forever.
    /// </summary>
    internal void FreeLog()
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

    internal void RollBack()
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
                StoreWriter.Execute(_connection, Rollback);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // SQLite rolls a failed transaction back on its own when ROLLBACK cannot run.
        }
    }

    internal void Close()
    {
        var connection = _connection;
        _connection = null;
        _statements?.Dispose();
        _statements = null;
        if (connection is null)
        {
            return;
        }

        if (!_readOnly)
        {
            try
            {
                // Fold the log into the file now; the last connection to close then removes it.
                StoreWriter.Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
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
}

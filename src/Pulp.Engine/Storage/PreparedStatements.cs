using System.Diagnostics;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using static SQLitePCL.raw;

namespace Pulp.Engine;

/// <summary>
/// The writer's statements on its connection, each SQL text prepared once and run again with new
/// values. Binding, stepping and reading a RETURNING integer allocate nothing, so a write in play
/// costs the writer's thread no garbage. Errors come as the same <see cref="SqliteException"/>s the
/// driver throws, and a busy or locked file is retried as the driver does, up to the connection's
/// timeout. Writer's thread only.
/// </summary>
internal sealed class PreparedStatements : IDisposable
{
    // More than the game has; past it a text is prepared for its run and finalised after.
    private const int MostKept = 64;
    private const int BusyPauseMs = 150;

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, Chain> _chains = new(MostKept, StringComparer.Ordinal);
    private readonly long _timeoutMs;
    private readonly object _pause = new();
    private byte[] _text = new byte[256];
    private int _rowsRead;

    public PreparedStatements(SqliteConnection connection)
    {
        _connection = connection;
        _timeoutMs = connection.DefaultTimeout * 1000L;
    }

    private sqlite3 Db => _connection.Handle!;

    /// <summary>Makes every statement of <paramref name="sql"/> ready without running it.</summary>
    public void Prepare(string sql)
    {
        var chain = ChainFor(sql, out var kept);
        while (PrepareNext(chain, Stopwatch.GetTimestamp()))
        {
        }

        if (!kept)
        {
            chain.Dispose();
        }
    }

    /// <summary>
    /// Binds and reads a value of every kind once. The runtime binds each native function at its
    /// first call and allocates a little doing it, and the first time formatted builds the invariant
    /// calendar's tables: done at the writer's start, not at the first write of a kind in play.
    /// </summary>
    public void Warm()
    {
        const string sql = "SELECT $integer, $real, $text, $nothing, $blob, $time";
        Run(new StoreCommand(sql)
            .With("$integer", 1L)
            .With("$real", 0.5)
            .With("$text", "text")
            .With("$nothing", null)
            .With("$blob", new byte[] { 1 })
            .WithTime("$time", DateTime.UnixEpoch, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
        if (_chains.Remove(sql, out var chain))
        {
            chain.Dispose();
        }
    }

    /// <summary>Runs a statement without values (BEGIN, COMMIT, ROLLBACK).</summary>
    public void Execute(string sql) => Run(sql, null);

    /// <summary>Runs the command's statements in order with its values, keeping what it gives back.</summary>
    public void Run(StoreCommand command)
    {
        command.ClearResult();
        Run(command.Sql, command);
    }

    public void Dispose()
    {
        foreach (var chain in _chains.Values)
        {
            chain.Dispose();
        }

        _chains.Clear();
    }

    private void Run(string sql, StoreCommand? command)
    {
        var started = Stopwatch.GetTimestamp();
        var chain = ChainFor(sql, out var kept);
        var changes = -1;
        var ran = 0;
        _rowsRead = 0;
        try
        {
            for (; ran < chain.Statements.Count || PrepareNext(chain, started); ran++)
            {
                var statement = chain.Statements[ran];
                if (command is not null)
                {
                    Bind(statement, command);
                }

                // The last change count stays from an earlier statement when this one changed no rows.
                var total = sqlite3_total_changes(Db);
                Step(statement, command, started);
                if (sqlite3_stmt_readonly(statement.Handle) == 0 && sqlite3_total_changes(Db) != total)
                {
                    changes = Math.Max(0, changes) + sqlite3_changes(Db);
                }
            }
        }
        finally
        {
            // A statement left mid-way would keep its read of the file open.
            for (var i = 0; i < chain.Statements.Count; i++)
            {
                sqlite3_reset(chain.Statements[i].Handle);
                sqlite3_clear_bindings(chain.Statements[i].Handle);
            }

            if (!kept)
            {
                chain.Dispose();
            }
        }

        if (command is not null)
        {
            command.Changes = Math.Max(0, changes);
        }
    }

    private Chain ChainFor(string sql, out bool kept)
    {
        if (_chains.TryGetValue(sql, out var chain))
        {
            kept = true;
            return chain;
        }

        chain = new Chain(Encoding.UTF8.GetBytes(sql));
        kept = _chains.Count < MostKept;
        if (kept)
        {
            _chains.Add(sql, chain);
        }

        return chain;
    }

    // Statements are prepared one at a time as the run reaches them, so a later one may use a
    // table an earlier one made.
    private bool PrepareNext(Chain chain, long started)
    {
        while (chain.Prepared < chain.Sql.Length)
        {
            int rc;
            sqlite3_stmt handle;
            ReadOnlySpan<byte> tail;
            while (true)
            {
                rc = sqlite3_prepare_v2(Db, chain.Sql.AsSpan(chain.Prepared), out handle, out tail);
                if (!Busy(rc, started))
                {
                    break;
                }

                Pause();
            }

            SqliteException.ThrowExceptionForRC(rc, Db);
            chain.Prepared = chain.Sql.Length - tail.Length;
            if (handle is null || handle.IsInvalid)
            {
                // Only white space or a comment.
                handle?.Dispose();
                continue;
            }

            chain.Statements.Add(new Statement(handle));
            return true;
        }

        return false;
    }

    private void Step(Statement statement, StoreCommand? command, long started)
    {
        var rows = 0;
        while (true)
        {
            var rc = sqlite3_step(statement.Handle);
            if (rc == SQLITE_ROW)
            {
                rows++;
                if (command is not null)
                {
                    Read(statement.Handle, command);
                }

                continue;
            }

            if (rc == SQLITE_DONE)
            {
                return;
            }

            // Rows already read would come again after a reset.
            if (rows > 0 || !Busy(rc, started))
            {
                SqliteException.ThrowExceptionForRC(rc, Db);
            }

            sqlite3_reset(statement.Handle);
            Pause();
        }
    }

    // The writer's thread, never a frame's, waits here.
    private void Pause()
    {
        lock (_pause)
        {
            Monitor.Wait(_pause, BusyPauseMs);
        }
    }

    private bool Busy(int rc, long started) =>
        rc is SQLITE_BUSY or SQLITE_LOCKED or SQLITE_LOCKED_SHAREDCACHE
        && (_timeoutMs == 0 || Stopwatch.GetElapsedTime(started).TotalMilliseconds < _timeoutMs);

    private void Read(sqlite3_stmt handle, StoreCommand command)
    {
        var columns = sqlite3_column_count(handle);
        if (_rowsRead++ == 0 && columns > 0 && sqlite3_column_type(handle, 0) == SQLITE_INTEGER)
        {
            command.FirstInteger = sqlite3_column_int64(handle, 0);
        }

        if (command.Pooled)
        {
            return;
        }

        var values = new object?[columns];
        for (var i = 0; i < columns; i++)
        {
            values[i] = sqlite3_column_type(handle, i) switch
            {
                SQLITE_INTEGER => sqlite3_column_int64(handle, i),
                SQLITE_FLOAT => sqlite3_column_double(handle, i),
                SQLITE_TEXT => sqlite3_column_text(handle, i).utf8_to_string(),
                SQLITE_BLOB => sqlite3_column_blob(handle, i).ToArray(),
                _ => null,
            };
        }

        command.AddRow(values);
    }

    private void Bind(Statement statement, StoreCommand command)
    {
        for (var p = 0; p < statement.Names.Length; p++)
        {
            var name = statement.Names[p];
            var found = -1;
            for (var i = 0; i < command.ParameterCount; i++)
            {
                if (string.Equals(command.ParameterName(i), name, StringComparison.Ordinal))
                {
                    found = i;
                }
            }

            if (found < 0)
            {
                throw new InvalidOperationException($"Must add values for the following parameters: {name}");
            }

            Check(Bind(statement.Handle, p + 1, command.ParameterAt(found)));
        }
    }

    private int Bind(sqlite3_stmt handle, int position, StoreCommand.Parameter value)
    {
        switch (value.Kind)
        {
            case StoreCommand.ValueKind.Integer:
                return sqlite3_bind_int64(handle, position, value.Integer);
            case StoreCommand.ValueKind.Real:
                return BindReal(handle, position, value.Real);
            case StoreCommand.ValueKind.Time:
                var utc = value.Time.ToUniversalTime();
                int length;
                while (!utc.TryFormat(_text, out length, (string)value.Object!, CultureInfo.InvariantCulture))
                {
                    _text = new byte[_text.Length * 2];
                }

                return sqlite3_bind_text(handle, position, _text.AsSpan(0, length));
            case StoreCommand.ValueKind.Blob:
                return sqlite3_bind_blob(handle, position, ((byte[])value.Object!).AsSpan(0, (int)value.Integer));
        }

        switch (value.Object)
        {
            case null:
                return sqlite3_bind_null(handle, position);
            case string text:
                if (Encoding.UTF8.GetMaxByteCount(text.Length) > _text.Length)
                {
                    _text = new byte[Encoding.UTF8.GetMaxByteCount(text.Length)];
                }

                return sqlite3_bind_text(handle, position, _text.AsSpan(0, Encoding.UTF8.GetBytes(text, _text)));
            case byte[] blob:
                return sqlite3_bind_blob(handle, position, blob);
            case bool flag:
                return sqlite3_bind_int64(handle, position, flag ? 1 : 0);
            case double or float:
                return BindReal(handle, position, Convert.ToDouble(value.Object, CultureInfo.InvariantCulture));
            case sbyte or byte or short or ushort or int or uint or long:
                return sqlite3_bind_int64(handle, position, Convert.ToInt64(value.Object, CultureInfo.InvariantCulture));
            case IConvertible other:
                return sqlite3_bind_text(handle, position, other.ToString(CultureInfo.InvariantCulture));
            default:
                throw new InvalidOperationException($"A store value of type {value.Object.GetType().Name} cannot be written.");
        }
    }

    private static int BindReal(sqlite3_stmt handle, int position, double value) =>
        double.IsNaN(value)
            ? throw new InvalidOperationException("Cannot store 'NaN' values.")
            : sqlite3_bind_double(handle, position, value);

    private void Check(int rc) => SqliteException.ThrowExceptionForRC(rc, Db);

    /// <summary>One SQL text's statements, prepared as far as a run has reached.</summary>
    private sealed class Chain(byte[] sql) : IDisposable
    {
        public byte[] Sql { get; } = sql;

        public List<Statement> Statements { get; } = new(1);

        /// <summary>Bytes of <see cref="Sql"/> prepared so far.</summary>
        public int Prepared { get; set; }

        public void Dispose()
        {
            foreach (var statement in Statements)
            {
                statement.Handle.Dispose();
            }

            Statements.Clear();
            Prepared = 0;
        }
    }

    /// <summary>A prepared statement and its parameters' names, by position less one.</summary>
    private sealed class Statement
    {
        public Statement(sqlite3_stmt handle)
        {
            Handle = handle;
            Names = new string[sqlite3_bind_parameter_count(handle)];
            for (var i = 0; i < Names.Length; i++)
            {
                Names[i] = sqlite3_bind_parameter_name(handle, i + 1).utf8_to_string() ?? string.Empty;
            }
        }

        public sqlite3_stmt Handle { get; }

        public string[] Names { get; }
    }
}

using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>The file is SQLite but not a store we can use (wrong schema, failed integrity check, a value no run writes).</summary>
internal sealed class UnusableStoreFileException(string message) : Exception(message);

/// <summary>
/// The <c>kv</c> table: opening and checking the file, reading every value once, and the statements
/// the writer runs. Writes that combine with what is in the file (add, maximum) are done in SQL,
/// so two copies of the game on one file keep both their changes.
/// </summary>
internal static class SqliteIntTable
{
    public const string SelectAll = "SELECT key, value, typeof(value) FROM kv";

    public const string Set =
        "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value RETURNING value";

    // Saturates rather than wrapping; SQLite's integers are 64-bit, so the sum itself cannot overflow.
    public const string Add =
        "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = min(max(value + excluded.value, -2147483648), 2147483647) RETURNING value";

    public const string Max =
        "INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = max(value, excluded.value) RETURNING value";

    public const string Delete = "DELETE FROM kv WHERE key = $key";

    /// <summary>Bytes of log kept on disk between batches, for reuse without growing the file.</summary>
    public const int WalSizeLimit = 64 * 1024;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID";

    /// <summary>
    /// Opens the file, makes sure it holds our table and reads every value. A file we may only read
    /// is opened anyway (<paramref name="readOnly"/>), without creating anything; <paramref name="onlyRead"/>
    /// opens it so even where it could be written, and <paramref name="immutable"/> reads it as it lies,
    /// without the locks and log files SQLite would make next to it (a folder that cannot be written). Throws
    /// <see cref="SqliteException"/> (cannot open, not a database, corrupt) or <see cref="UnusableStoreFileException"/>.
    /// </summary>
    public static SqliteConnection Open(string path, out bool readOnly, out Dictionary<string, int> values, out int schemaVersion, bool onlyRead = false, bool immutable = false)
    {
        onlyRead |= immutable;
        var connection = Connect(path, onlyRead ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate, immutable);
        try
        {
            connection.Open();
            readOnly = onlyRead || SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;
            StoreWriter.Execute(connection, "PRAGMA busy_timeout = 5000");
            // Read before writing anything, so a file we reject is moved aside untouched.
            // The first statement to read the file: one that is not SQLite fails here.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new UnusableStoreFileException($"integrity check failed: {check?.ReplaceLineEndings(" ")}");
            }

            schemaVersion = StoreSchema.Read(connection);
            if (schemaVersion > StoreSchema.Current && !readOnly)
            {
                // A newer game's file: read it through a connection that cannot write, so it stays as that game left it.
                connection.Dispose();
                connection = Connect(path, SqliteOpenMode.ReadOnly);
                connection.Open();
                StoreWriter.Execute(connection, "PRAGMA busy_timeout = 5000");
                readOnly = true;
            }

            var hasTable = CheckSchema(connection);
            values = hasTable ? ReadAll(connection) : new Dictionary<string, int>(StringComparer.Ordinal);
            if (!readOnly)
            {
                // WAL lets a second process read while we write; FULL makes each commit durable.
                StoreWriter.Execute(connection, "PRAGMA journal_mode = WAL");
                StoreWriter.Execute(connection, "PRAGMA synchronous = FULL");
                // Folded into the file after every commit and cut back after, so the log stays a batch
                // long: on a nearly full disk it must not eat the space the saves need.
                StoreWriter.Execute(connection, "PRAGMA wal_autocheckpoint = 1");
                StoreWriter.Execute(connection, $"PRAGMA journal_size_limit = {WalSizeLimit.ToString(CultureInfo.InvariantCulture)}");
                if (!hasTable)
                {
                    // A valid SQLite file without our table is adopted, not moved aside: the same file
                    // holds other tables of ours (leaderboards, achievements), whichever opens it first.
                    StoreWriter.Execute(connection, CreateTable);
                    CheckSchema(connection);
                }
            }

            StoreWriter.Execute(connection, $"PRAGMA busy_timeout = {StoreWriter.BusyTimeoutMs.ToString(CultureInfo.InvariantCulture)}");
            // Microsoft.Data.Sqlite retries a busy statement on its own until the command timeout.
            connection.DefaultTimeout = 1;
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode, bool immutable = false, int timeoutSeconds = 10) => new(new SqliteConnectionStringBuilder
    {
        DataSource = immutable ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" : path,
        Mode = mode,
        // One connection for the store's lifetime; no pool, so Dispose really lets go of the file.
        Pooling = false,
        DefaultTimeout = timeoutSeconds,
    }.ToString());

    /// <summary>
    /// Reads a row of <see cref="SelectAll"/>: false when the value is not a 32-bit integer, which
    /// no run of the game writes (a non-STRICT table from elsewhere, or damage).
    /// </summary>
    public static bool TryRead(object? key, object? value, object? type, out string name, out int number)
    {
        name = key switch
        {
            string s => s,
            long l => l.ToString(CultureInfo.InvariantCulture),
            _ => string.Empty,
        };
        number = 0;
        if (key is null || type is not "integer" || value is not long stored || stored is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        number = (int)stored;
        return true;
    }

    /// <summary>The reader's row of <see cref="SelectAll"/>, as <see cref="TryRead(object?, object?, object?, out string, out int)"/>; <paramref name="value"/> as stored.</summary>
    internal static bool TryRead(SqliteDataReader reader, out string name, out int number, out object? value)
    {
        var key = reader.IsDBNull(0) ? null : reader.GetValue(0);
        value = reader.IsDBNull(1) ? null : reader.GetValue(1);
        return TryRead(key, value, reader.GetString(2), out name, out number);
    }

    private static Dictionary<string, int> ReadAll(SqliteConnection connection)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = SelectAll;
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (!TryRead(reader, out var name, out var number, out var value))
            {
                throw new UnusableStoreFileException($"key '{name}' holds {Describe(value)}, not a 32-bit integer");
            }

            values[name] = number;
        }

        return values;
    }

    internal static string Describe(object? value) => value switch
    {
        null => "nothing",
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        string s => "the text '" + (s.Length > 20 ? s[..20] + "…" : s) + "'",
        _ => "a blob",
    };

    /// <summary>False when there is no table kv yet; throws when there is one of another shape.</summary>
    internal static bool CheckSchema(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info('kv') ORDER BY cid";
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return false;
        }

        var ok = Column(reader, "key", "TEXT", 1)
            && reader.Read() && Column(reader, "value", "INTEGER", 0)
            && !reader.Read();
        if (!ok)
        {
            throw new UnusableStoreFileException("table kv has an unexpected schema");
        }

        return true;
    }

    private static bool Column(SqliteDataReader reader, string name, string type, long pk) =>
        string.Equals(reader.GetString(0), name, StringComparison.OrdinalIgnoreCase)
        && string.Equals(reader.GetString(1), type, StringComparison.OrdinalIgnoreCase)
        && reader.GetInt64(2) == pk;

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

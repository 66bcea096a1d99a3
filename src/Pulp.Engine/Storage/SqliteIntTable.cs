using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>The file is SQLite but not a store we can use (wrong schema, failed integrity check).</summary>
internal sealed class UnusableStoreFileException(string message) : Exception(message);

/// <summary>
/// One connection to the store file with its statements prepared once. No cache: every read
/// asks the database, so a second process writing the same file is always seen.
/// </summary>
internal sealed class SqliteIntTable : IDisposable
{
    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS kv (key TEXT NOT NULL PRIMARY KEY, value INTEGER NOT NULL) STRICT, WITHOUT ROWID";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _delete;

    private SqliteIntTable(SqliteConnection connection)
    {
        _connection = connection;
        _get = Prepare("SELECT value FROM kv WHERE key = $key", "$key");
        // Upsert in autocommit: each write is its own transaction and never overwrites
        // another process's row with a stale copy.
        _set = Prepare("INSERT INTO kv (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value", "$key", "$value");
        _delete = Prepare("DELETE FROM kv WHERE key = $key", "$key");
    }

    /// <summary>
    /// Opens the file and makes sure it holds our table. Throws <see cref="SqliteException"/>
    /// (cannot open, not a database, corrupt) or <see cref="UnusableStoreFileException"/>.
    /// </summary>
    public static SqliteIntTable Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's lifetime; no pool, so Dispose really lets go of the file.
            Pooling = false,
            DefaultTimeout = 10,
        }.ToString());
        try
        {
            connection.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                throw new SqliteException("the file is read-only", SQLitePCL.raw.SQLITE_READONLY);
            }

            Execute(connection, "PRAGMA busy_timeout = 5000");
            // Read before writing anything, so a file we reject is moved aside untouched.
            // The first statement to read the file: one that is not SQLite fails here.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
            {
                throw new UnusableStoreFileException($"integrity check failed: {check}");
            }

            var hasTable = CheckSchema(connection);
            // WAL lets a second process read while we write.
            Execute(connection, "PRAGMA journal_mode = WAL");
            if (!hasTable)
            {
                // A valid SQLite file without our table is adopted, not moved aside: the same file
                // holds other tables of ours (leaderboards, achievements), whichever opens it first.
                Execute(connection, CreateTable);
                CheckSchema(connection);
            }

            return new SqliteIntTable(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public bool TryGet(string key, out int value)
    {
        _get.Parameters[0].Value = key;
        var result = _get.ExecuteScalar();
        if (result is long stored)
        {
            value = (int)stored;
            return true;
        }

        value = 0;
        return false;
    }

    public void Set(string key, int value)
    {
        _set.Parameters[0].Value = key;
        _set.Parameters[1].Value = value;
        _set.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _delete.Parameters[0].Value = key;
        _delete.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _get.Dispose();
        _set.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    /// <summary>False when there is no table kv yet; throws when there is one of another shape.</summary>
    private static bool CheckSchema(SqliteConnection connection)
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

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }

        command.Prepare();
        return command;
    }
}

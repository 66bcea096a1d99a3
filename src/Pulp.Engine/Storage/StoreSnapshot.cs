using Microsoft.Data.Sqlite;
using static SQLitePCL.raw;

namespace Pulp.Engine;

/// <summary>
/// What a store file holds, as far as telling its own log from another database's goes: whether
/// it reads, its tables, and the keys of <c>kv</c>.
/// </summary>
internal sealed class StoreSnapshot
{
    private readonly HashSet<string> _tables = new(StringComparer.Ordinal);
    private HashSet<string>? _keys;

    private StoreSnapshot()
    {
    }

    public enum Probe
    {
        /// <summary>The log was read with the file: nobody else has it open.</summary>
        Replayed,

        /// <summary>Another connection (a running copy of the game, in this process or another) has the file open: its log is live.</summary>
        InUse,

        /// <summary>The file could not be opened to look (a folder or file that cannot be written).</summary>
        Unknown,
    }

    /// <summary>False when the file does not read as a store (damaged, not SQLite, a <c>kv</c> of another shape).</summary>
    public bool Readable { get; private set; }

    /// <summary>The file as it lies, without its log.</summary>
    public static StoreSnapshot WithoutLog(string path)
    {
        using var connection = SqliteIntTable.Connect(path, SqliteOpenMode.ReadOnly, immutable: true);
        try
        {
            return Read(connection);
        }
        catch (SqliteException)
        {
            return new StoreSnapshot();
        }
    }

    /// <summary>
    /// The file with its log applied, looked at through a connection that first takes the file for
    /// itself (so it fails at once while any other has it open) and leaves both files as they were.
    /// </summary>
    public static Probe WithLog(string path, out StoreSnapshot? snapshot)
    {
        snapshot = null;
        using var connection = SqliteIntTable.Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            connection.Open();
        }
        catch (SqliteException)
        {
            return Probe.Unknown;
        }

        if (sqlite3_db_readonly(connection.Handle, "main") == 1)
        {
            // The file alone cannot be written: the lock that tells would not be granted either.
            return Probe.Unknown;
        }

        // Closing folds the log into the file: not before it is known to be ours.
        sqlite3_db_config(connection.Handle, SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);

        // Straight to SQLite, so a lock held elsewhere answers at once instead of being waited for.
        var rc = sqlite3_exec(connection.Handle, "PRAGMA locking_mode = EXCLUSIVE; SELECT count(*) FROM sqlite_schema");
        if (rc is SQLITE_BUSY or SQLITE_LOCKED)
        {
            return Probe.InUse;
        }

        if (rc != SQLITE_OK && !IsDamage(rc))
        {
            return Probe.Unknown;
        }

        try
        {
            snapshot = rc == SQLITE_OK ? Read(connection) : new StoreSnapshot();
            return Probe.Replayed;
        }
        catch (SqliteException)
        {
            return Probe.Unknown;
        }
    }

    /// <summary>
    /// True when this (the file with its log) still holds what <paramref name="before"/> (the file
    /// alone) did: every table and every key. The game never drops either, so a log that loses one
    /// was written for another database. A file that did not read before cannot tell.
    /// </summary>
    public bool Keeps(StoreSnapshot before)
    {
        if (!before.Readable)
        {
            return true;
        }

        return Readable
            && before._tables.IsSubsetOf(_tables)
            && (before._keys is null || (_keys is not null && before._keys.IsSubsetOf(_keys)));
    }

    private static StoreSnapshot Read(SqliteConnection connection)
    {
        var snapshot = new StoreSnapshot();
        try
        {
            if (connection.State != System.Data.ConnectionState.Open)
            {
                connection.Open();
            }

            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            if (command.ExecuteScalar() as string != "ok")
            {
                return snapshot;
            }

            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            ReadColumn(command, snapshot._tables);
            if (SqliteIntTable.CheckSchema(connection))
            {
                command.CommandText = "SELECT key FROM kv";
                ReadColumn(command, snapshot._keys = new HashSet<string>(StringComparer.Ordinal));
            }

            snapshot.Readable = true;
        }
        catch (Exception e) when (e is UnusableStoreFileException || (e is SqliteException s && IsDamage(s.SqliteErrorCode)))
        {
            snapshot.Readable = false;
        }

        return snapshot;
    }

    private static bool IsDamage(int rc) => (rc & 0xFF) is SQLITE_CORRUPT or SQLITE_NOTADB;

    private static void ReadColumn(SqliteCommand command, HashSet<string> into)
    {
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            into.Add(Convert.ToString(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty);
        }
    }
}

using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// The store file's schema version, kept in SQLite's <c>user_version</c>. 0: only the key-value
/// table. 1: also the local social service's tables (score reports, achievement progress, round
/// history). A file with a higher version was written by a newer game: it is read and left untouched.
/// </summary>
public static class StoreSchema
{
    public const int Current = 1;

    public const string ReadVersion = "PRAGMA user_version";

    internal static int Read(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = ReadVersion;
        return command.ExecuteScalar() is long v ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : 0;
    }
}

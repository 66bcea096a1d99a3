using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>The store file as opened: its connection, every value in it, and whether we may write it.</summary>
internal sealed record OpenedStoreFile(SqliteConnection Connection, Dictionary<string, int> Values, bool ReadOnly, int SchemaVersion, bool Immutable = false);

/// <summary>
/// Decides what happens when the store file cannot be used as it is: a damaged or foreign file
/// is moved aside and replaced; a file we may only read is read; a folder we cannot write leaves
/// the caller on memory.
/// </summary>
internal static class StoreFileOpener
{
    /// <summary>Returns null when the store must live in memory; the warning is already logged.</summary>
    public static OpenedStoreFile? Open(string folder, Log log, out string path)
    {
        path = Path.Combine(folder, KeyValueStore.FileName);
        try
        {
            CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WarnMemory(log, folder, e.Message);
            return null;
        }

        LeftoverWal.Check(path, log);
        try
        {
            return Opened(path, log);
        }
        catch (Exception e) when (IsDamaged(e))
        {
            return ReplaceDamaged(path, folder, log, e.Message);
        }
        catch (SqliteException e) when (File.Exists(path))
        {
            return OnlyRead(path, folder, log, e.Message);
        }
        catch (SqliteException e)
        {
            WarnMemory(log, folder, e.Message);
            return null;
        }
    }

    /// <summary>Makes the missing parts private to the user (0700 on Unix, as the XDG rules ask); a folder already there keeps its mode.</summary>
    internal static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        // One at a time: given a whole path, the runtime gives the mode to the last part only.
        var missing = new Stack<string>();
        for (var part = Path.GetFullPath(folder); !Directory.Exists(part); part = Path.GetDirectoryName(part)!)
        {
            missing.Push(part);
        }

        while (missing.TryPop(out var part))
        {
            Directory.CreateDirectory(part, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>Where a damaged file goes: next to it, named by the UTC time it was found.</summary>
    internal static string AsidePath(string path, DateTime utcNow) => AsidePath(path, ".corrupt-", utcNow);

    /// <summary>Where a file set aside goes: its path, <paramref name="why"/> and the UTC time, and a number if that is taken.</summary>
    internal static string AsidePath(string path, string why, DateTime utcNow)
    {
        var aside = path + why + utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = aside;
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = aside + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        return candidate;
    }

    private static bool IsDamaged(Exception e) =>
        e is UnusableStoreFileException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT };

    private static OpenedStoreFile Opened(string path, Log log)
    {
        var connection = SqliteIntTable.Open(path, out var readOnly, out var values, out var version);
        if (version > StoreSchema.Current)
        {
            log.Warning($"The store file {path} was written by a newer version of the game (schema {version}, this one knows {StoreSchema.Current}): its values are used and the file is left untouched, so progress cannot be saved this run.");
        }
        else if (readOnly)
        {
            log.Warning($"The store file {path} is read-only: its values are used, but progress cannot be saved this run.");
        }

        return new OpenedStoreFile(connection, values, readOnly, version);
    }

    /// <summary>The file is there but cannot be written now (a full disk, an I/O error): its values are still the player's.</summary>
    private static OpenedStoreFile? OnlyRead(string path, string folder, Log log, string reason)
    {
        if (!MayWrite(folder))
        {
            reason = $"its folder {folder} cannot be written";
        }

        // Read-only first, so a copy writing the file now is read safely; as it lies on disk only where
        // SQLite cannot make its lock and log files beside it (those are what a read-only folder refuses).
        foreach (var immutable in new[] { false, true })
        {
            try
            {
                var connection = SqliteIntTable.Open(path, out _, out var values, out var version, onlyRead: true, immutable);
                log.Warning($"The store file {path} cannot be written ({reason}): its values are used, but progress cannot be saved this run.");
                return new OpenedStoreFile(connection, values, true, version, immutable);
            }
            catch (Exception e) when (e is SqliteException or UnusableStoreFileException)
            {
            }
        }

        WarnMemory(log, folder, reason);
        return null;
    }

    /// <summary>False only when the folder refuses a new file (its mode, a read-only or immutable folder); a full disk is another reason.</summary>
    private static bool MayWrite(string folder)
    {
        try
        {
            using var probe = new FileStream(Path.Combine(folder, $".pulp-{Guid.NewGuid():N}.tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private static OpenedStoreFile? ReplaceDamaged(string path, string folder, Log log, string reason)
    {
        string aside;
        try
        {
            aside = AsidePath(path, DateTime.UtcNow);
            File.Move(path, aside);
            // The journal files belong to the old database; left behind, SQLite would replay
            // them into the fresh one.
            MoveIfPresent(path + "-wal", aside + "-wal");
            MoveIfPresent(path + "-shm", aside + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            WarnMemory(log, folder, $"{path} is unusable ({reason}) and could not be moved aside: {e.Message}");
            return null;
        }

        var salvage = StoreSalvage.From(aside);
        try
        {
            var connection = SqliteIntTable.Open(path, out var readOnly, out var values, out var version);
            salvage.WriteInto(connection);
            foreach (var (key, value) in salvage.Kept)
            {
                values[key] = value;
            }

            log.Warning($"Store file {path} was unusable ({reason}); moved it to {aside} and started a fresh store: {salvage.Summary()}.");
            return new OpenedStoreFile(connection, values, readOnly, version);
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreFileException)
        {
            WarnMemory(log, folder, $"{path} was moved to {aside}, but a fresh store failed: {e.Message}");
            return null;
        }
    }

    private static void MoveIfPresent(string from, string to)
    {
        if (File.Exists(from))
        {
            File.Move(from, to);
        }
    }

    private static void WarnMemory(Log log, string folder, string reason) =>
        log.Warning($"Cannot keep the store in {folder} ({reason}); progress will not be kept this run.");
}

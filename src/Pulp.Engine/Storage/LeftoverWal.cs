namespace Pulp.Engine;

/// <summary>
/// A <c>-wal</c> file next to the store at start. A clean exit leaves none (the writer checkpoints
/// and closes), so one that is there is the live log of a copy of the game running now, the log of
/// a run that ended without closing (a crash, a kill, power loss), or another database's. The
/// first is left to SQLite, which shares it; the second is replayed, with the file as it was before
/// kept beside it; the third would replace the player's values, so it is set aside unread.
/// </summary>
internal static class LeftoverWal
{
    public const string BackupSuffix = ".before-recovery";
    public const string ForeignSuffix = ".foreign-";

    public static void Check(string path, Log log)
    {
        var wal = path + "-wal";
        try
        {
            if (!File.Exists(path) || !File.Exists(wal) || new FileInfo(wal).Length == 0)
            {
                return;
            }

            var probe = StoreSnapshot.WithLog(path, out var replayed);
            if (probe == StoreSnapshot.Probe.InUse)
            {
                return;
            }

            if (replayed is not null && !replayed.Keeps(StoreSnapshot.WithoutLog(path)))
            {
                var aside = StoreFileOpener.AsidePath(wal, ForeignSuffix, DateTime.UtcNow);
                File.Move(wal, aside);
                if (File.Exists(path + "-shm"))
                {
                    File.Delete(path + "-shm");
                }

                log.Warning($"Found {wal}, which does not belong to this store (it would drop its values); set it aside as {aside} and kept the store as it was.");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log stays where it is, and SQLite replays it, as for a crash.
            if (!File.Exists(wal))
            {
                return;
            }
        }

        KeepBefore(path, wal, log);
    }

    private static void KeepBefore(string path, string wal, Log log)
    {
        var backup = path + BackupSuffix;
        try
        {
            // Only once no connection of this process has the file: copying it opens and closes it
            // outside SQLite, which would drop such a connection's locks.
            File.Copy(path, backup, overwrite: true);
            log.Warning($"Found {wal}, left by a run that did not close the store; its changes are applied. The store as it was before is kept as {backup}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Found {wal}, left by a run that did not close the store; its changes are applied (no copy of the file before could be kept: {e.Message}).");
        }
    }
}

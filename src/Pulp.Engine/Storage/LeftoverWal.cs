namespace Pulp.Engine;

/// <summary>
/// A <c>-wal</c> file next to the store at start. A clean exit leaves none (the writer checkpoints
/// and closes), so one that is there comes from a run that ended without closing (a crash, a kill,
/// power loss), from a copy of the game running now, or from another database altogether. SQLite
/// cannot tell these apart and replays it, which is right for the first two; for the third, the
/// file as it was before the replay is kept beside it.
/// </summary>
internal static class LeftoverWal
{
    public const string BackupSuffix = ".before-recovery";

    public static void Check(string path, Log log)
    {
        var wal = path + "-wal";
        try
        {
            if (!File.Exists(path) || !File.Exists(wal) || new FileInfo(wal).Length == 0)
            {
                return;
            }

            var backup = path + BackupSuffix;
            File.Copy(path, backup, overwrite: true);
            log.Warning($"Found {wal}, left by a run that did not close the store (or in use by another copy of the game); "
                + $"its changes are applied. The store as it was before is kept as {backup}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Found {wal}, left by a run that did not close the store; its changes are applied (no copy of the file before could be kept: {e.Message}).");
        }
    }
}

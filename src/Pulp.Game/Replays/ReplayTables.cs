namespace Pulp.Game.Replays;

/// <summary>
/// The replays table in the store file and its statements. Every value is a parameter. The trigger
/// prunes in the insert's own statement, so the writer's transaction that keeps a new replay also
/// lets the old ones go: each mode keeps its last <see cref="HistoryPerMode"/> and its best.
/// </summary>
internal static class ReplayTables
{
    public const int HistoryPerMode = 100;

    /// <summary>The table, its index and its pruning trigger; made when the archive opens, so the insert can be made ready then.</summary>
    public static readonly string Create =
        "CREATE TABLE IF NOT EXISTS replays (id INTEGER PRIMARY KEY, mode INTEGER NOT NULL, score INTEGER NOT NULL, ended_utc TEXT NOT NULL, game_version TEXT NOT NULL, data BLOB NOT NULL) STRICT; "
        + "CREATE INDEX IF NOT EXISTS replays_by_mode ON replays (mode, score DESC); "
        + "CREATE TRIGGER IF NOT EXISTS replays_keep AFTER INSERT ON replays BEGIN "
        + "DELETE FROM replays WHERE mode = NEW.mode "
        + $"AND id NOT IN (SELECT id FROM replays WHERE mode = NEW.mode ORDER BY id DESC LIMIT {HistoryPerMode}) "
        + "AND id <> (SELECT id FROM replays WHERE mode = NEW.mode ORDER BY score DESC, id ASC LIMIT 1); END; ";

    /// <summary>
    /// Makes the table if it is not there yet, then keeps one replay: one command, so a round is
    /// kept even where the table's own write at the archive's start failed.
    /// </summary>
    public static readonly string Insert =
        Create
        + "INSERT OR REPLACE INTO replays (id, mode, score, ended_utc, game_version, data) VALUES ($id, $mode, $score, $utc, $version, $data)";

    public const string SelectEntries = "SELECT id, mode, score, ended_utc FROM replays ORDER BY id";

    public const string SelectData = "SELECT data FROM replays WHERE id = $id";

    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
}

namespace Pulp.Engine;

/// <summary>
/// The local social service's tables in the store file, and the statements that read and write
/// them. Every value is a parameter; no text from a player or a file is ever part of the SQL.
/// </summary>
internal static class SocialTables
{
    /// <summary>From schema 0 (the key-value table alone) to 1. The version is raised in the same transaction.</summary>
    public static readonly string[] UpgradeToVersion1 =
    [
        "CREATE TABLE IF NOT EXISTS leaderboard_scores (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, reported_utc TEXT NOT NULL) STRICT",
        "CREATE INDEX IF NOT EXISTS leaderboard_scores_by_board ON leaderboard_scores (leaderboard, score DESC)",
        "CREATE TABLE IF NOT EXISTS achievement_progress (achievement TEXT NOT NULL, player TEXT NOT NULL, percent REAL NOT NULL, updated_utc TEXT NOT NULL, PRIMARY KEY (achievement, player)) STRICT, WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS round_history (id INTEGER PRIMARY KEY, leaderboard TEXT NOT NULL, player TEXT NOT NULL, score INTEGER NOT NULL, ended_utc TEXT NOT NULL) STRICT",
        "PRAGMA user_version = 1",
    ];

    public const string SelectScores = "SELECT id, leaderboard, player, score, reported_utc FROM leaderboard_scores ORDER BY id";

    public const string SelectRounds = "SELECT id, leaderboard, player, score, ended_utc FROM round_history ORDER BY id";

    public const string SelectProgress = "SELECT achievement, percent FROM achievement_progress WHERE player = $player";

    public const string InsertScore =
        "INSERT INTO leaderboard_scores (leaderboard, player, score, reported_utc) VALUES ($leaderboard, $player, $score, $utc)";

    public const string InsertRound =
        "INSERT INTO round_history (leaderboard, player, score, ended_utc) VALUES ($leaderboard, $player, $score, $utc)";

    /// <summary>Progress only ever grows: a lower report keeps the stored value and its time.</summary>
    public const string UpsertProgress =
        "INSERT INTO achievement_progress (achievement, player, percent, updated_utc) VALUES ($achievement, $player, $percent, $utc) "
        + "ON CONFLICT (achievement, player) DO UPDATE SET "
        + "updated_utc = CASE WHEN excluded.percent > percent THEN excluded.updated_utc ELSE updated_utc END, "
        + "percent = max(percent, excluded.percent)";

    /// <summary>UTC times are stored as ISO 8601 text to the millisecond, so they sort and read plainly.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";
}

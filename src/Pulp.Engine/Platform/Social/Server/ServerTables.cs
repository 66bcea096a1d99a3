namespace Pulp.Engine;

/// <summary>
/// The leaderboard server client's tables in the store file: the address chosen, the account each
/// server gave, and the rounds still to send. They only add tables (an older game leaves them be),
/// are made with the first write of a run that has a server, and every value is a parameter.
/// </summary>
internal static class ServerTables
{
    public static readonly string[] Create =
    [
        "CREATE TABLE IF NOT EXISTS server_settings (name TEXT PRIMARY KEY, value TEXT NOT NULL) STRICT, WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS server_accounts (address TEXT PRIMARY KEY, player_id TEXT NOT NULL, token TEXT NOT NULL, name TEXT NOT NULL, registered_utc TEXT NOT NULL) STRICT, WITHOUT ROWID",
        "CREATE TABLE IF NOT EXISTS server_outbox (round_id TEXT PRIMARY KEY, address TEXT NOT NULL, mode TEXT NOT NULL, score INTEGER NOT NULL, replay BLOB NOT NULL, challenge TEXT, ended_utc TEXT NOT NULL, queued INTEGER NOT NULL) STRICT, WITHOUT ROWID",
    ];

    public const string AddressSetting = "address";

    public const string SelectSetting = "SELECT value FROM server_settings WHERE name = $name";

    public const string UpsertSetting = "INSERT INTO server_settings (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";

    public const string SelectAccount = "SELECT player_id, token, name FROM server_accounts WHERE address = $address";

    public const string InsertAccount =
        "INSERT INTO server_accounts (address, player_id, token, name, registered_utc) VALUES ($address, $player, $token, $name, $utc) "
        + "ON CONFLICT (address) DO UPDATE SET player_id = excluded.player_id, token = excluded.token, name = excluded.name, registered_utc = excluded.registered_utc";

    public const string SelectOutbox = "SELECT round_id, mode, score, replay, challenge, ended_utc FROM server_outbox WHERE address = $address ORDER BY queued";

    /// <summary>A round already queued keeps its first row: queueing twice never makes a second round.</summary>
    public const string InsertOutbox =
        "INSERT INTO server_outbox (round_id, address, mode, score, replay, challenge, ended_utc, queued) "
        + "VALUES ($round, $address, $mode, $score, $replay, $challenge, $utc, (SELECT coalesce(max(queued), 0) + 1 FROM server_outbox)) ON CONFLICT (round_id) DO NOTHING";

    public const string DeleteOutbox = "DELETE FROM server_outbox WHERE round_id = $round";
}

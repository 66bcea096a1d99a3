/*
 * Loads the server address, account and unsent rounds that earlier runs left in the store file.
 * ReadAddress and For each pass a query callback to Read, which opens the connection, checks that
 * the tables exist and turns SQLite errors into a warning. ServerSocialService calls For while it
 * is being built and gives the result to its RoundOutbox.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// What the store file keeps for the leaderboard server, read once before the first frame through
/// a read-only connection: the address last chosen, and for one address its account and the rounds
/// still to send. A file without the tables reads as empty.
/// </summary>
internal sealed class ServerRecords
{
    /// <summary>
    /// Null when this address has no account row, which means the player has not registered there.
    /// </summary>
    public PlayerRegistration? Account { get; private set; }

    public List<QueuedRound> Pending { get; } = [];

    /// <summary>The address kept in the file, or null.</summary>
    public static string? ReadAddress(KeyValueStore store, Log log)
    {
        // Read returns nothing, so the callback fills this local; it stays null if Read stops
        // early.
        string? address = null;
        Read(store, log, connection =>
        {
            using var command = connection.CreateCommand();
            command.CommandText = ServerTables.SelectSetting;
            command.Parameters.AddWithValue("$name", ServerTables.AddressSetting);
            address = command.ExecuteScalar() as string;
        });
        return address;
    }

    public static ServerRecords For(KeyValueStore store, Log log, Uri address)
    {
        var records = new ServerRecords();
        // Accounts and rounds are looked up by this exact text, so the same server under another
        // base path has its own records.
        var key = address.AbsoluteUri;
        Read(store, log, connection =>
        {
            using (var account = connection.CreateCommand())
            {
                account.CommandText = ServerTables.SelectAccount;
                account.Parameters.AddWithValue("$address", key);
                using var reader = account.ExecuteReader();
                // SQLite columns can hold any type, so a row counts only if all three values are
                // text.
                if (reader.Read() && reader.GetValue(0) is string player && reader.GetValue(1) is string token && reader.GetValue(2) is string name)
                {
                    // IsFresh stays false, since this account was not made in this run.
                    records.Account = new PlayerRegistration(player, token, name);
                }
            }

            using var rounds = connection.CreateCommand();
            rounds.CommandText = ServerTables.SelectOutbox;
            rounds.Parameters.AddWithValue("$address", key);
            using var rows = rounds.ExecuteReader();
            while (rows.Read())
            {
                // A row with a wrong type or an unreadable end time is skipped and the others
                // still load. Column 4 may be null.
                if (rows.GetValue(0) is string id && rows.GetValue(1) is string mode && rows.GetValue(2) is long score && rows.GetValue(3) is byte[] replay
                    && DateTime.TryParseExact(rows.GetValue(5) as string, SocialTables.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var ended))
                {
                    records.Pending.Add(new QueuedRound(id, mode, score, replay, rows.GetValue(4) as string, ended));
                }
            }
        });
        return records;
    }

    private static void Read(KeyValueStore store, Log log, Action<SqliteConnection> read)
    {
        // A store without a file, or whose file is not there yet, has nothing to read.
        if (store.FilePath is null || !File.Exists(store.FilePath))
        {
            return;
        }

        try
        {
            using var connection = store.ConnectReader()!;
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                // This one table stands for the whole set. ServerSocialService only queues their
                // creation before calling For, so on a first run they may not exist yet.
                check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'server_outbox'";
                if (check.ExecuteScalar() is not long n || n == 0)
                {
                    return;
                }
            }

            read(connection);
        }
        catch (SqliteException e)
        {
            log.Warning($"The leaderboard server's records could not be read from {store.FilePath} ({e.Message}); they start empty this run.");
        }
    }
}

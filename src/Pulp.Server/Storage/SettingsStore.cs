using Dapper;

namespace Pulp.Server.Storage;

/// <summary>Values the servers of one database share, made once by whichever starts first.</summary>
public static class SettingsStore
{
    public static async Task<string> GetOrAddAsync(Database database, string key, Func<string> make, CancellationToken cancel = default)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        await connection.ExecuteAsync(
            "INSERT INTO settings (key, value) VALUES (@key, @value) ON CONFLICT (key) DO NOTHING",
            new { key, value = make() }).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<string>("SELECT value FROM settings WHERE key = @key", new { key }).ConfigureAwait(false)
            ?? throw new InvalidOperationException($"setting {key} vanished");
    }
}

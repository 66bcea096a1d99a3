/*
 * Creates players and turns an Authorization header back into a player id. Registration stores
 * only the hash of the secret, so the token it returns cannot be read from the table later.
 * Authentication parses the header, loads the hash by player id and compares the two.
 */
using Dapper;
using Pulp.Server.Storage;

namespace Pulp.Server.Accounts;

public sealed class PlayerStore(Database database, TimeProvider time)
{
    /// <summary>
    /// Stores the name as given, so the caller must have passed it through PlayerName.Check.
    /// </summary>
    public async Task<(string PlayerId, string Token)> RegisterAsync(string name, CancellationToken cancel)
    {
        var playerId = PlayerTokens.NewPlayerId();
        var (token, hash) = PlayerTokens.NewToken(playerId);
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        await connection.ExecuteAsync(
            "INSERT INTO players (player_id, name, token_hash, created_ms) VALUES (@playerId, @name, @hash, @at)",
            new { playerId, name, hash, at = time.GetUtcNow().ToUnixTimeMilliseconds() }).ConfigureAwait(false);
        return (playerId, token);
    }

    /// <summary>The player whose token the Authorization header carries, or null.</summary>
    public async Task<string?> AuthenticateAsync(string? authorization, CancellationToken cancel)
    {
        // A malformed header is turned away before a connection is opened.
        if (!PlayerTokens.TryParse(authorization, out var playerId, out var secret))
        {
            return null;
        }

        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        var hash = await connection.ExecuteScalarAsync<byte[]?>(
            "SELECT token_hash FROM players WHERE player_id = @playerId", new { playerId }).ConfigureAwait(false);
        // An unknown player and a wrong secret both give null, so the caller cannot tell them
        // apart.
        return hash is not null && PlayerTokens.Matches(secret, hash) ? playerId : null;
    }

    public async Task<string?> NameAsync(string playerId, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<string?>(
            "SELECT name FROM players WHERE player_id = @playerId", new { playerId }).ConfigureAwait(false);
    }
}

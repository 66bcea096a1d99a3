using Dapper;

namespace Pulp.Server.Storage;

/// <summary>
/// The schema, as numbered steps kept in schema_migrations. Every server process runs this at
/// start; the steps run under a lock, so two processes starting on one database apply each once.
/// </summary>
public static class Migrations
{
    /// <summary>The steps in order; "{blob}" stands for the dialect's binary type. Never change a shipped step: add one.</summary>
    public static readonly IReadOnlyList<(int Version, string Name, string Sql)> Steps =
    [
        (1, "players, rounds, boards, achievements, settings", """
            CREATE TABLE players (
                player_id TEXT PRIMARY KEY,
                name TEXT NOT NULL,
                token_hash {blob} NOT NULL,
                created_ms BIGINT NOT NULL);
            CREATE TABLE rounds (
                round_id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players (player_id),
                mode INTEGER NOT NULL,
                score BIGINT NOT NULL,
                seed BIGINT NOT NULL,
                game_version TEXT NOT NULL,
                challenge TEXT NULL,
                accepted_ms BIGINT NOT NULL,
                rank_at_accept BIGINT NOT NULL,
                replay {blob} NOT NULL);
            CREATE INDEX rounds_by_player ON rounds (player_id, mode, score DESC);
            CREATE TABLE bests (
                board TEXT NOT NULL,
                player_id TEXT NOT NULL,
                score BIGINT NOT NULL,
                round_id TEXT NOT NULL,
                accepted_ms BIGINT NOT NULL,
                PRIMARY KEY (board, player_id));
            CREATE INDEX bests_in_order ON bests (board, score DESC, accepted_ms, player_id);
            CREATE TABLE achievements (
                player_id TEXT NOT NULL REFERENCES players (player_id),
                achievement_id TEXT NOT NULL,
                percent DOUBLE PRECISION NOT NULL,
                updated_ms BIGINT NOT NULL,
                PRIMARY KEY (player_id, achievement_id));
            CREATE TABLE settings (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL);
            """),
    ];

    public static int Latest => Steps[^1].Version;

    /// <summary>Brings the database up to <see cref="Latest"/>; returns the steps applied.</summary>
    public static async Task<int> RunAsync(Database database, CancellationToken cancel = default)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        if (database.Dialect == SqlDialect.Sqlite)
        {
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL;").ConfigureAwait(false);
        }

        await connection.ExecuteAsync("""
            CREATE TABLE IF NOT EXISTS schema_migrations (
                version INTEGER PRIMARY KEY,
                name TEXT NOT NULL,
                applied_ms BIGINT NOT NULL)
            """).ConfigureAwait(false);

        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        if (database.Dialect == SqlDialect.Postgres)
        {
            // Held to the end of the transaction: a second process waits here, then sees the steps done.
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(7305001)", transaction: transaction).ConfigureAwait(false);
        }

        var current = await connection.ExecuteScalarAsync<long?>(
            "SELECT MAX(version) FROM schema_migrations", transaction: transaction).ConfigureAwait(false) ?? 0;
        if (current > Latest)
        {
            throw new InvalidOperationException(
                $"the database is at schema {current}, newer than this server's {Latest}: run a newer server");
        }

        var applied = 0;
        foreach (var (version, name, sql) in Steps)
        {
            if (version <= current)
            {
                continue;
            }

            await connection.ExecuteAsync(sql.Replace("{blob}", database.Blob, StringComparison.Ordinal), transaction: transaction).ConfigureAwait(false);
            await connection.ExecuteAsync(
                "INSERT INTO schema_migrations (version, name, applied_ms) VALUES (@version, @name, @at)",
                new { version, name, at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction).ConfigureAwait(false);
            applied++;
        }

        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return applied;
    }
}

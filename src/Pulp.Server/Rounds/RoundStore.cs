/*
 * Writes verified rounds and reads them back. AcceptAsync does all its writing in one transaction:
 * the round itself, the player's best on each board it belongs to, and the rank it is answered
 * with. Keeping that rank in the round's row lets FindAsync give a retry the same answer later,
 * however the boards have moved since. The reads each open a connection of their own.
 */
using System.Globalization;
using Dapper;
using Pulp.Game;
using Pulp.Server.Boards;
using Pulp.Server.Storage;

namespace Pulp.Server.Rounds;

/// <summary>
/// Rounds and the boards they go on. A round id is the table's key, so a round sent twice (a
/// retry, or two servers at once) is stored and counted once: the second insert finds it.
/// </summary>
public sealed class RoundStore(Database database, TimeProvider time)
{
    public async Task<StoredRound?> FindAsync(string roundId, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await FindAsync(connection, roundId).ConfigureAwait(false);
    }

    /// <summary>Stores the round and its bests; returns the stored round and whether this call stored it.</summary>
    public async Task<(StoredRound Round, bool Stored)> AcceptAsync(AcceptedRound round, CancellationToken cancel)
    {
        // One reading of the clock serves the round's time, the bests and the choice of day and
        // week boards, so a round stored at midnight can't be split between two days.
        var at = time.GetUtcNow();
        var ms = at.ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // The insert comes first because its row count tells whether the id is new. The rank
        // starts as 0 and is filled in before the commit, once the boards are written. The mode is
        // stored as its number, so renumbering GameModes would change the meaning of rows already
        // there.
        var inserted = await connection.ExecuteAsync("""
            INSERT INTO rounds (round_id, player_id, mode, score, seed, game_version, challenge, accepted_ms, rank_at_accept, replay)
            VALUES (@RoundId, @PlayerId, @mode, @Score, @Seed, @GameVersion, @challenge, @ms, 0, @Replay)
            ON CONFLICT (round_id) DO NOTHING
            """, new
        {
            round.RoundId,
            round.PlayerId,
            mode = (int)round.Mode,
            round.Score,
            round.Seed,
            round.GameVersion,
            challenge = round.Challenge?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ms,
            round.Replay,
        }, transaction).ConfigureAwait(false);
        if (inserted == 0)
        {
            // The transaction has to end first, since FindAsync runs its query on this connection
            // without one. Nothing has been written by this call, so nothing is lost.
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            var first = await FindAsync(connection, round.RoundId).ConfigureAwait(false)
                ?? throw new InvalidOperationException($"round {round.RoundId} was there and is gone");
            return (first, false);
        }

        // The all-time board comes first in this list, and the rank lookup below relies on that
        // when it takes boards[0].
        var boards = BoardKeys.ForRound(round.Mode, at, round.Challenge);
        foreach (var board in boards)
        {
            // Only a strictly higher score replaces a best. With 500 on the board, another 500
            // changes nothing, so the player keeps the earlier time that wins ties; 501 replaces
            // score, round and time together.
            await connection.ExecuteAsync("""
                INSERT INTO bests (board, player_id, score, round_id, accepted_ms)
                VALUES (@board, @PlayerId, @Score, @RoundId, @ms)
                ON CONFLICT (board, player_id) DO UPDATE
                SET score = excluded.score, round_id = excluded.round_id, accepted_ms = excluded.accepted_ms
                WHERE excluded.score > bests.score
                """, new { board, round.PlayerId, round.Score, round.RoundId, ms }, transaction).ConfigureAwait(false);
        }

        // A challenge round answers with its day's rank, any other with the mode's all-time rank.
        var rankBoard = round.Challenge is { } day ? BoardKeys.Challenge(day) : boards[0];
        // Ranks the player's best on that board, not this round: a round below the player's best
        // answers with the rank the best already holds. It must run in the transaction to see the
        // rows just written.
        var standing = await BoardStore.StandingAsync(connection, transaction, rankBoard, round.PlayerId).ConfigureAwait(false);
        // No standing comes back when the player has no row in players, because that read joins
        // the two tables; the rank is then 0.
        var rank = standing?.Rank ?? 0;
        await connection.ExecuteAsync("UPDATE rounds SET rank_at_accept = @rank WHERE round_id = @RoundId",
            new { rank, round.RoundId }, transaction).ConfigureAwait(false);
        // If anything above throws, the transaction is disposed without a commit, so no round is
        // left without its bests or rank.
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return (new StoredRound(round.RoundId, round.PlayerId, rank), true);
    }

    /// <summary>
    /// Null when no round has this id, which the endpoint turns into a 404.
    /// </summary>
    public async Task<byte[]?> ReplayAsync(string roundId, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<byte[]?>(
            "SELECT replay FROM rounds WHERE round_id = @roundId", new { roundId }).ConfigureAwait(false);
    }

    /// <summary>A player's best rounds of a mode, best first.</summary>
    public async Task<IReadOnlyList<PlayerRound>> BestOfAsync(string playerId, GameModes mode, int n, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        // Reads rounds, not bests, so one player can fill the list with several rounds. Challenge
        // rounds played in this mode are among them, and equal scores come earliest first.
        var rows = await connection.QueryAsync<PlayerRoundRow>("""
            SELECT round_id AS RoundId, score AS Score, accepted_ms AS AcceptedMs, challenge AS Challenge
            FROM rounds WHERE player_id = @playerId AND mode = @mode
            ORDER BY score DESC, accepted_ms LIMIT @n
            """, new { playerId, mode = (int)mode, n }).ConfigureAwait(false);
        return [.. rows.Select(r => new PlayerRound(r.RoundId, r.Score,
            DateTimeOffset.FromUnixTimeMilliseconds(r.AcceptedMs).UtcDateTime, r.Challenge))];
    }

    /// <summary>
    /// Counts the whole table, so it covers rounds stored by every server that shares the database.
    /// </summary>
    public async Task<long> CountAsync(CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM rounds").ConfigureAwait(false);
    }

    private static async Task<StoredRound?> FindAsync(System.Data.Common.DbConnection connection, string roundId)
    {
        var row = await connection.QuerySingleOrDefaultAsync<StoredRow>(
            "SELECT round_id AS RoundId, player_id AS PlayerId, rank_at_accept AS Rank FROM rounds WHERE round_id = @roundId",
            new { roundId }).ConfigureAwait(false);
        return row is null ? null : new StoredRound(row.RoundId, row.PlayerId, row.Rank);
    }

    /// <summary>
    /// Dapper fills this by name from the query's aliases, so a property and its alias must be
    /// renamed together.
    /// </summary>
    private sealed class StoredRow
    {
        public string RoundId { get; init; } = "";
        public string PlayerId { get; init; } = "";
        public long Rank { get; init; }
    }

    /// <summary>
    /// Challenge stays the yyyy-MM-dd text that was stored, and is null for a round outside any
    /// challenge.
    /// </summary>
    private sealed class PlayerRoundRow
    {
        public string RoundId { get; init; } = "";
        public long Score { get; init; }
        public long AcceptedMs { get; init; }
        public string? Challenge { get; init; }
    }
}

/// <summary>One of a player's rounds, for their page.</summary>
public sealed record PlayerRound(string RoundId, long Score, DateTime EndedUtc, string? Challenge);

/*
 * Reads ranked rows from the bests table, where a rank is never stored but worked out at each
 * read. A page of a board numbers its rows by their position in the sorted result, while a single
 * player's rank is one more than the count of rows ahead. The two agree only while the sort order
 * and that count use the same rule. RoundStore uses the single-player read inside its own
 * transaction to rank a round it is storing.
 */
using System.Data.Common;
using Dapper;
using Pulp.Server.Storage;

namespace Pulp.Server.Boards;

/// <summary>
/// Reads of the boards. A board holds each player's best once; the order is score, then who
/// got there first, then player id, so every rank is one number and the same in every read.
/// </summary>
public sealed class BoardStore(Database database)
{
    /// <summary>
    /// Carries the FROM and the join as well, so a query goes on with WHERE. The inner join leaves
    /// out a best whose player has no row in players.
    /// </summary>
    private const string Columns = """
        b.score AS Score, b.player_id AS PlayerId, b.round_id AS RoundId, b.accepted_ms AS AcceptedMs, p.name AS Name
        FROM bests b JOIN players p ON p.player_id = b.player_id
        """;

    /// <summary>
    /// StandingAsync spells out the same order as comparisons; change both together, or a player's
    /// rank will differ between reads.
    /// </summary>
    private const string InOrder = "ORDER BY b.score DESC, b.accepted_ms, b.player_id";

    public async Task<IReadOnlyList<BoardRow>> TopAsync(string board, int n, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await ReadAsync(connection, board, 0, n).ConfigureAwait(false);
    }

    public async Task<BoardRow?> StandingAsync(string board, string playerId, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        return await StandingAsync(connection, null, board, playerId).ConfigureAwait(false);
    }

    /// <summary>The player's row with up to n rows above and below it; empty when the player is not on the board.</summary>
    public async Task<IReadOnlyList<BoardRow>> AroundAsync(string board, string playerId, int n, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        if (await StandingAsync(connection, null, board, playerId).ConfigureAwait(false) is not { } mine)
        {
            return [];
        }

        // Rank 10 with n = 3 skips 6 and takes 7, giving ranks 7 to 13. Near the top the
        // difference would fall below zero, which is no valid offset.
        var skip = Math.Max(0, mine.Rank - 1 - n);
        return await ReadAsync(connection, board, skip, 2 * n + 1).ConfigureAwait(false);
    }

    /// <summary>
    /// Takes the caller's connection and transaction so that bests written but not yet committed
    /// are counted. Null means the player has no row on this board.
    /// </summary>
    internal static async Task<BoardRow?> StandingAsync(DbConnection connection, DbTransaction? transaction, string board, string playerId)
    {
        var row = await connection.QuerySingleOrDefaultAsync<Stored>(
            $"SELECT {Columns} WHERE b.board = @board AND b.player_id = @playerId",
            new { board, playerId }, transaction).ConfigureAwait(false);
        if (row is null)
        {
            return null;
        }

        // Counts the rows that sort before this one: a higher score, or the same score reached
        // earlier, or both equal and a smaller player id. With none ahead the rank is 1.
        var ahead = await connection.ExecuteScalarAsync<long>("""
            SELECT COUNT(*) FROM bests
            WHERE board = @board AND (score > @Score OR (score = @Score AND (accepted_ms < @AcceptedMs
                OR (accepted_ms = @AcceptedMs AND player_id < @PlayerId))))
            """, new { board, row.Score, row.AcceptedMs, row.PlayerId }, transaction).ConfigureAwait(false);
        return row.ToRow(ahead + 1);
    }

    private static async Task<IReadOnlyList<BoardRow>> ReadAsync(DbConnection connection, string board, long skip, int take)
    {
        var rows = await connection.QueryAsync<Stored>(
            $"SELECT {Columns} WHERE b.board = @board {InOrder} LIMIT @take OFFSET @skip",
            new { board, take, skip }).ConfigureAwait(false);
        var list = new List<BoardRow>(take);
        foreach (var row in rows)
        {
            // The list's length before the add is the row's place in the page: after skipping 6,
            // the first row gets 6 + 0 + 1 = 7.
            list.Add(row.ToRow(skip + list.Count + 1));
        }

        return list;
    }

    /// <summary>
    /// Dapper fills this by name, so the properties must match the aliases in Columns.
    /// </summary>
    private sealed class Stored
    {
        public long Score { get; init; }
        public string PlayerId { get; init; } = "";
        public string RoundId { get; init; } = "";
        public long AcceptedMs { get; init; }
        public string Name { get; init; } = "";

        public BoardRow ToRow(long rank) =>
            new(rank, Name, Score, PlayerId, RoundId, DateTimeOffset.FromUnixTimeMilliseconds(AcceptedMs).UtcDateTime);
    }
}

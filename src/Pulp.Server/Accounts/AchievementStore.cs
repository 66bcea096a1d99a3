/*
 * Keeps one row per player and achievement, with the highest percent reported and the time of that
 * report. Writes are a single upsert that skips a value no higher than the stored one, and reads
 * come back ordered by achievement id. Both open their own connection for the call, while the id
 * check is static and touches no database, so a caller can refuse a bad id first.
 */
using Dapper;
using Pulp.Server.Storage;

namespace Pulp.Server.Accounts;

/// <summary>A player's achievement progress; a report never lowers what was reported before.</summary>
public sealed class AchievementStore(Database database, TimeProvider time)
{
    public async Task ReportAsync(string playerId, string id, double percent, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        // The comparison is part of the statement, so no separate read can go stale between two
        // reports. With 60 stored, a report of 40 or 60 changes nothing, not even updated_ms,
        // while 75 replaces both columns.
        await connection.ExecuteAsync("""
            INSERT INTO achievements (player_id, achievement_id, percent, updated_ms) VALUES (@playerId, @id, @percent, @at)
            ON CONFLICT (player_id, achievement_id) DO UPDATE SET percent = excluded.percent, updated_ms = excluded.updated_ms
            WHERE excluded.percent > achievements.percent
            """, new { playerId, id, percent, at = time.GetUtcNow().ToUnixTimeMilliseconds() }).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<AchievementRow>> ListAsync(string playerId, CancellationToken cancel)
    {
        await using var connection = await database.OpenAsync(cancel).ConfigureAwait(false);
        var rows = await connection.QueryAsync<Stored>("""
            SELECT achievement_id AS Id, percent AS Percent, updated_ms AS UpdatedMs
            FROM achievements WHERE player_id = @playerId ORDER BY achievement_id
            """, new { playerId }).ConfigureAwait(false);
        return [.. rows.Select(r => new AchievementRow(r.Id, r.Percent, DateTimeOffset.FromUnixTimeMilliseconds(r.UpdatedMs).UtcDateTime))];
    }

    /// <summary>Ids are short names such as "first-combo".</summary>
    public static bool IsId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.'))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Dapper fills this by matching the column aliases to the property names, so an alias and its
    /// property must be renamed together.
    /// </summary>
    private sealed class Stored
    {
        public string Id { get; init; } = "";
        public double Percent { get; init; }
        public long UpdatedMs { get; init; }
    }
}

public sealed record AchievementRow(string Id, double Percent, DateTime UpdatedUtc);

namespace Pulp.Engine;

/// <summary>
/// The order of a leaderboard: higher score first; of equal scores the earlier report first, then
/// the one stored first. Every report is an entry, so a player can hold several places; a player's
/// rank is the place of their best entry.
/// </summary>
public static class LeaderboardRanking
{
    /// <summary>True when <paramref name="a"/> stands above <paramref name="b"/>.</summary>
    public static bool Above(in LeaderboardEntry a, in LeaderboardEntry b) =>
        a.Score != b.Score ? a.Score > b.Score
        : a.UtcTime != b.UtcTime ? a.UtcTime < b.UtcTime
        : a.Order < b.Order;

    /// <summary>Fills <paramref name="top"/> with the board's first <paramref name="count"/> entries, in order.</summary>
    public static void Top(IReadOnlyList<LeaderboardEntry> entries, string leaderboardId, int count, List<LeaderboardEntry> top)
    {
        ArgumentNullException.ThrowIfNull(entries);
        ArgumentNullException.ThrowIfNull(top);
        top.Clear();
        if (count <= 0)
        {
            return;
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.LeaderboardId != leaderboardId)
            {
                continue;
            }

            // Insertion into a short sorted list: boards hold few entries and this runs when the screen opens.
            var at = top.Count;
            while (at > 0 && Above(e, top[at - 1]))
            {
                at--;
            }

            if (at < count)
            {
                top.Insert(at, e);
                if (top.Count > count)
                {
                    top.RemoveAt(count);
                }
            }
        }
    }

    /// <summary>The player's best entry on the board and its place (1 is first); 0 when they have none.</summary>
    public static int Rank(IReadOnlyList<LeaderboardEntry> entries, string leaderboardId, string player, out LeaderboardEntry best)
    {
        ArgumentNullException.ThrowIfNull(entries);
        best = default;
        var found = false;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.LeaderboardId == leaderboardId && e.Player == player && (!found || Above(e, best)))
            {
                best = e;
                found = true;
            }
        }

        if (!found)
        {
            return 0;
        }

        var rank = 1;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.LeaderboardId == leaderboardId && Above(e, best))
            {
                rank++;
            }
        }

        return rank;
    }
}

/*
 * Serves the public leaderboard site: the home page, a player's page and the style sheet they link
 * to. Map ties the three routes to their handlers, whose stores and clock arrive as parameters
 * from the request's services. Both page handlers query the stores, append to one Html object as
 * the answers come, and hand it to Page, which turns it into the response. Nothing is kept between
 * requests, and the request's abort token goes into the store calls so that work can stop when the
 * visitor leaves.
 */
using System.Globalization;
using Pulp.Server.Accounts;
using Pulp.Server.Boards;
using Pulp.Server.Challenge;
using Pulp.Server.Rounds;

namespace Pulp.Server.Web;

/// <summary>The boards as web pages a player can share: every board on /, a player's best rounds on /players/{id}.</summary>
public static class PageEndpoints
{
    /// <summary>
    /// Passed to the board queries and the best-rounds query alike, so changing it changes the
    /// length asked for on both pages.
    /// </summary>
    private const int Rows = 10;

    public static void Map(IEndpointRouteBuilder app)
    {
        // These routes return pages for people, so they are kept out of the generated API
        // description.
        app.MapGet("/", HomeAsync).ExcludeFromDescription();
        app.MapGet("/players/{playerId}", PlayerAsync).ExcludeFromDescription();
        app.MapGet("/site.css", () => Results.Text(SiteCss.Text, "text/css; charset=utf-8")).ExcludeFromDescription();
    }

    private static async Task<IResult> HomeAsync(HttpContext context, BoardStore boards, ChallengeCalendar calendar, TimeProvider time)
    {
        var page = new Html().Start("Pulp leaderboards");
        var challenge = calendar.For(calendar.Today);
        var top = await boards.TopAsync(BoardKeys.Challenge(challenge.Day), Rows, context.RequestAborted).ConfigureAwait(false);
        // The seed is turned into text first because Html's number overload groups digits: 12345
        // would show as 12,345, which can't be copied back as a seed.
        page.Raw("<section id=\"challenge\"><h2>Challenge of ").Text(challenge.Date).Raw("</h2><p class=\"seed\">")
            .Text(Title(challenge.ModeName)).Raw(", seed ").Text(challenge.Seed.ToString(CultureInfo.InvariantCulture)).Raw("</p>");
        Board(page, top);
        page.Raw("</section>");
        foreach (var mode in ModeNames.All)
        {
            var name = ModeNames.Of(mode);
            // The all-time period is asked for, one query per mode, each awaited before the next,
            // so sections keep the order of ModeNames.All.
            var rows = await boards.TopAsync(BoardKeys.Of(mode, Period.All, time.GetUtcNow()), Rows, context.RequestAborted).ConfigureAwait(false);
            page.Raw("<section id=").Attr(name).Raw("><h2>").Text(Title(name)).Raw("</h2>");
            Board(page, rows);
            page.Raw("</section>");
        }

        return Page(page);
    }

    private static async Task<IResult> PlayerAsync(string playerId, HttpContext context, PlayerStore players, BoardStore boards,
        RoundStore rounds, TimeProvider time)
    {
        // An id of the wrong form never reaches the store; it ends in the same 404 page as a
        // well-formed id with no name.
        var name = PlayerTokens.IsPlayerId(playerId) ? await players.NameAsync(playerId, context.RequestAborted).ConfigureAwait(false) : null;
        if (name is null)
        {
            return Page(new Html().Start("No such player").Raw("<h1>No such player</h1>"), StatusCodes.Status404NotFound);
        }

        var page = new Html().Start(name + " - Pulp").Raw("<h1>").Text(name).Raw("</h1>");
        foreach (var mode in ModeNames.All)
        {
            var modeName = ModeNames.Of(mode);
            // Null means the player has no place on this board; the heading then goes without a
            // rank.
            var standing = await boards.StandingAsync(BoardKeys.Of(mode, Period.All, time.GetUtcNow()), playerId, context.RequestAborted)
                .ConfigureAwait(false);
            var best = await rounds.BestOfAsync(playerId, mode, Rows, context.RequestAborted).ConfigureAwait(false);
            // The h2 is left open here so that the rank can be added inside it before it is
            // closed.
            page.Raw("<section id=").Attr(modeName).Raw("><h2>").Text(Title(modeName));
            if (standing is not null)
            {
                page.Raw(" <span class=\"seed\">rank ").Text(standing.Rank).Raw("</span>");
            }

            page.Raw("</h2>");
            if (best.Count == 0)
            {
                // This branch skips the end of the loop body, so it has to close the section
                // itself.
                page.Raw("<p class=\"empty\">No rounds yet.</p></section>");
                continue;
            }

            page.Raw("<table><tr><th class=\"num\">Score</th><th>When (UTC)</th><th>Replay</th></tr>");
            foreach (var round in best)
            {
                // The replay link is encoded twice for two readers: EscapeDataString keeps the id
                // within one path segment, then Attr makes the whole address fit an HTML
                // attribute. A challenge round gets the word after its time, as in 2024-05-01
                // 18:30 challenge.
                page.Raw("<tr><td class=\"num\">").Text(round.Score).Raw("</td><td>")
                    .Text(round.EndedUtc.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture))
                    .Raw(round.Challenge is null ? "" : " challenge").Raw("</td><td><a download href=")
                    .Attr($"/v1/rounds/{Uri.EscapeDataString(round.RoundId)}/replay").Raw(">download</a></td></tr>");
            }

            page.Raw("</table></section>");
        }

        return Page(page);
    }

    /// <summary>
    /// Writes just the table or the empty notice; the caller opens and closes the section around
    /// it.
    /// </summary>
    private static void Board(Html page, IReadOnlyList<BoardRow> rows)
    {
        if (rows.Count == 0)
        {
            page.Raw("<p class=\"empty\">No rounds yet.</p>");
            return;
        }

        page.Raw("<table><tr><th class=\"num\">#</th><th>Player</th><th class=\"num\">Score</th></tr>");
        foreach (var row in rows)
        {
            page.Raw("<tr><td class=\"num\">").Text(row.Rank).Raw("</td><td class=\"name\"><a href=")
                .Attr("/players/" + row.PlayerId).Raw(">").Text(row.Name).Raw("</a></td><td class=\"num\">").Text(row.Score).Raw("</td></tr>");
        }

        page.Raw("</table>");
    }

    private static string Title(string mode) => mode.ToUpperInvariant();

    /// <summary>
    /// The charset named here matches the meta tag that Html.Start writes.
    /// </summary>
    private static IResult Page(Html page, int status = StatusCodes.Status200OK) =>
        Results.Text(page.ToString(), "text/html; charset=utf-8", statusCode: status);
}

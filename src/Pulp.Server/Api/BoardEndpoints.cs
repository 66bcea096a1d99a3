/*
 * Serves the leaderboards and the daily challenge as read-only GET routes. Each board handler
 * first turns its route and query text into a board key and, where needed, a row count, and
 * returns the first refusal it meets. Only then does it query BoardStore, passing the request's
 * abort token so that a dropped client cancels the query. The checks share one convention: null
 * means the value passed and the out parameter may be used.
 */
using Pulp.Server.Boards;
using Pulp.Server.Challenge;

namespace Pulp.Server.Api;

public static class BoardEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/v1/leaderboards/{mode}/top", TopAsync)
            .Produces<BoardRow[]>()
            .Produces<ErrorBody>(StatusCodes.Status400BadRequest)
            .WithSummary("The top n (1-100, 10 unless given) of a mode's board, period all (default), week or day (UTC)");

        app.MapGet("/v1/leaderboards/{mode}/players/{playerId}", StandingAsync)
            .Produces<PlayerStanding>()
            .Produces<ErrorBody>(StatusCodes.Status404NotFound)
            .WithSummary("A player's best and rank on a mode's board");

        app.MapGet("/v1/leaderboards/{mode}/around/{playerId}", AroundAsync)
            .Produces<BoardRow[]>()
            .Produces<ErrorBody>(StatusCodes.Status404NotFound)
            .WithSummary("A player's row with up to n (5 unless given) rows above and below");

        // The day comes from the calendar and not from the caller, so this route takes no input to
        // check.
        app.MapGet("/v1/challenge/today", (ChallengeCalendar calendar) =>
                Results.Json(calendar.For(calendar.Today), ServerJson.Default.ChallengeDay))
            .Produces<ChallengeDay>()
            .WithSummary("Today's challenge (UTC): the seed and mode everyone plays");

        app.MapGet("/v1/challenge/{date}/top", ChallengeTopAsync)
            .Produces<BoardRow[]>()
            .WithSummary("The top n of a day's challenge board");
    }

    private static async Task<IResult> TopAsync(string mode, string? n, string? period, HttpContext context, BoardStore boards, TimeProvider time)
    {
        // A non-null result is the refusal to send; the pattern is false on null, and board is
        // then filled in.
        if (Board(mode, period, time, out var board) is { } bad)
        {
            return bad;
        }

        if (Query.Count(n, 10, Query.MaxRows, out var count) is { } badCount)
        {
            return badCount;
        }

        return Rows(await boards.TopAsync(board, count, context.RequestAborted).ConfigureAwait(false));
    }

    private static async Task<IResult> StandingAsync(string mode, string playerId, string? period, HttpContext context, BoardStore boards,
        TimeProvider time)
    {
        // The player id is checked only when Board returned null, so a request with both a bad
        // mode and a bad id is told about the mode.
        if ((Board(mode, period, time, out var board) ?? Query.PlayerId(playerId)) is { } bad)
        {
            return bad;
        }

        return await boards.StandingAsync(board, playerId, context.RequestAborted).ConfigureAwait(false) is { } row
            ? Results.Json(new PlayerStanding(row.Rank, row.Name, row.Score, row.RoundId), ServerJson.Default.PlayerStanding)
            : ApiError.NotFound("the player has no round on this board");
    }

    private static async Task<IResult> AroundAsync(string mode, string playerId, string? n, string? period, HttpContext context,
        BoardStore boards, TimeProvider time)
    {
        if ((Board(mode, period, time, out var board) ?? Query.PlayerId(playerId)) is { } bad)
        {
            return bad;
        }

        // The limit is half of MaxRows because the count applies to each side: n = 5 can give 5
        // rows above, the player's own and 5 below, 11 in all.
        if (Query.Count(n, 5, Query.MaxRows / 2, out var count) is { } badCount)
        {
            return badCount;
        }

        var rows = await boards.AroundAsync(board, playerId, count, context.RequestAborted).ConfigureAwait(false);
        // An empty list can only mean the player is not on the board, since a ranked player's own
        // row would be in it.
        return rows.Count == 0 ? ApiError.NotFound("the player has no round on this board") : Rows(rows);
    }

    private static async Task<IResult> ChallengeTopAsync(string date, string? n, HttpContext context, BoardStore boards)
    {
        if (!ChallengeCalendar.TryParseDay(date, out var day))
        {
            return ApiError.BadRequest("the day must be written yyyy-MM-dd");
        }

        if (Query.Count(n, 10, Query.MaxRows, out var count) is { } bad)
        {
            return bad;
        }

        // A challenge board is read by the same query as a mode's board; only the key differs.
        return Rows(await boards.TopAsync(BoardKeys.Challenge(day), count, context.RequestAborted).ConfigureAwait(false));
    }

    /// <summary>
    /// Returns the refusal, or null with the board key set. On a refusal board stays empty and must
    /// not be used.
    /// </summary>
    private static IResult? Board(string mode, string? period, TimeProvider time, out string board)
    {
        board = "";
        if (Query.Mode(mode, out var parsed) is { } badMode)
        {
            return badMode;
        }

        if (Query.Period(period, out var which) is { } badPeriod)
        {
            return badPeriod;
        }

        // The key is built from the current UTC time, so a day or week board is the one running at
        // the moment of the request.
        board = BoardKeys.Of(parsed, which, time.GetUtcNow());
        return null;
    }

    private static IResult Rows(IReadOnlyList<BoardRow> rows) => Results.Json(rows, ServerJson.Default.IReadOnlyListBoardRow);
}

/*
 * Takes in finished rounds and hands back their replay files. A submit passes through sign-in,
 * body reading, Check, a lookup for a round already stored, and then the verification queue, whose
 * outcome becomes the answer. The cheap refusals come first, so only a well-formed round with a
 * new id costs a place in the queue. Storing is not done here: the outcome that the job brings
 * back already holds the stored round.
 */
using Microsoft.Extensions.Options;
using Pulp.Server.Accounts;
using Pulp.Server.Challenge;
using Pulp.Server.Rounds;
using Pulp.Server.Verification;

namespace Pulp.Server.Api;

public static class RoundEndpoints
{
    private const int RetryAfterSeconds = 5;

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/rounds", SubmitAsync)
            .Accepts<SubmitRoundRequest>("application/json")
            .Produces<SubmitRoundResponse>(StatusCodes.Status201Created)
            .Produces<SubmitRoundResponse>(StatusCodes.Status200OK)
            .Produces<ErrorBody>(StatusCodes.Status400BadRequest)
            .Produces<ErrorBody>(StatusCodes.Status401Unauthorized)
            .Produces<ErrorBody>(StatusCodes.Status413PayloadTooLarge)
            .Produces<ErrorBody>(StatusCodes.Status422UnprocessableEntity)
            .Produces<ErrorBody>(StatusCodes.Status503ServiceUnavailable)
            .WithSummary("Submit a round with its replay (Bearer token); it counts once the server has played the replay to the same score");

        app.MapGet("/v1/rounds/{roundId}/replay", ReplayAsync)
            .Produces(StatusCodes.Status200OK, contentType: "application/octet-stream")
            .WithSummary("The replay file of a stored round");
    }

    /// <summary>
    /// Answers 201 when this submit stored the round, 200 when the id was stored before, 422 when
    /// verification refuses it and 503 when the queue is full.
    /// </summary>
    private static async Task<IResult> SubmitAsync(HttpContext context, PlayerStore players, RoundStore rounds, VerificationQueue queue,
        ChallengeCalendar calendar, IOptions<ServerOptions> options)
    {
        var settings = options.Value;
        var cancel = context.RequestAborted;
        if (await players.AuthenticateAsync(context.Request.Headers.Authorization, cancel).ConfigureAwait(false) is not { } playerId)
        {
            return ApiError.Unauthorized();
        }

        var (body, error) = await JsonBody.ReadAsync(context, settings.MaxRoundBodyBytes, ServerJson.Default.SubmitRoundRequest).ConfigureAwait(false);
        if (error is not null)
        {
            return error;
        }

        if (Check(body!, settings, calendar, out var claim, out var replay, out var challenge) is { } bad)
        {
            return bad;
        }

        var roundId = body!.RoundId!;
        // A retry of a stored round is answered here with the rank it first got, without being
        // verified again. The new body's score and replay are not compared with the stored ones.
        if (await rounds.FindAsync(roundId, cancel).ConfigureAwait(false) is { } first)
        {
            return Answer(first, playerId, StatusCodes.Status200OK);
        }

        var job = new VerificationJob(roundId, playerId, claim, replay, challenge);
        if (!queue.TryEnqueue(job))
        {
            return ApiError.TryLater(context, RetryAfterSeconds, StatusCodes.Status503ServiceUnavailable,
                "the server is busy verifying rounds: try again later");
        }

        // Waiting ends with the request; the round is verified and stored all the same.
        var outcome = await job.Done.WaitAsync(cancel).ConfigureAwait(false);
        if (outcome.Refusal is { } refusal)
        {
            return ApiError.Of(StatusCodes.Status422UnprocessableEntity, refusal.Message);
        }

        // The id can be stored by another request after the lookup above; StoredNow is then false
        // and the answer is 200, as for any repeat.
        return Answer(outcome.Round!, playerId, outcome.StoredNow ? StatusCodes.Status201Created : StatusCodes.Status200OK);
    }

    /// <summary>
    /// Both ways to a stored round end here, so the owner is compared in each. Another player's
    /// round gives 409 without showing its rank.
    /// </summary>
    private static IResult Answer(StoredRound round, string playerId, int status) =>
        round.PlayerId == playerId
            ? Results.Json(new SubmitRoundResponse(round.RoundId, true, round.Rank), ServerJson.Default.SubmitRoundResponse, statusCode: status)
            : ApiError.Of(StatusCodes.Status409Conflict, "this roundId belongs to another player's round");

    /// <summary>
    /// Returns null when everything passes, otherwise the first failure. The out values are set to
    /// empty ones at the start because each early return needs them assigned; they mean something
    /// only after a null. A null challenge after success marks an ordinary round.
    /// </summary>
    private static IResult? Check(SubmitRoundRequest body, ServerOptions settings, ChallengeCalendar calendar,
        out RoundClaim claim, out byte[] replay, out ChallengeDay? challenge)
    {
        claim = default;
        replay = [];
        challenge = null;
        if (Query.RoundId(body.RoundId) is { } badId)
        {
            return badId;
        }

        if (Query.Mode(body.Mode, out var mode) is { } badMode)
        {
            return badMode;
        }

        // The upper bound keeps the cast to int below from losing anything.
        if (body.Score is not { } score || score is < 0 or > int.MaxValue)
        {
            return ApiError.BadRequest("score must be a whole number from 0 up");
        }

        claim = new RoundClaim(mode, (int)score);
        if (string.IsNullOrEmpty(body.Replay))
        {
            return ApiError.BadRequest("replay is missing: the base64 of the round's replay file is expected");
        }

        // Judges the size from the text, before any buffer is made. Four characters carry up to
        // three bytes, and padding can make the estimate two too high, hence the + 2. With a limit
        // of 10, a 10-byte replay is 16 characters, estimated at 12, and passes; 13 bytes are 20
        // characters, estimated at 15, and are refused.
        if (body.Replay.Length / 4L * 3 > settings.MaxReplayBytes + 2)
        {
            return ApiError.Of(StatusCodes.Status413PayloadTooLarge, $"the replay is larger than {settings.MaxReplayBytes} bytes");
        }

        // The extra 3 bytes cover what the whole-number division drops, since white space in the
        // text can make its length no multiple of 4.
        var bytes = new byte[body.Replay.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(body.Replay, bytes, out var length) || length == 0)
        {
            return ApiError.BadRequest("replay is not valid base64");
        }

        replay = bytes.AsSpan(0, length).ToArray();
        if (body.Challenge is null)
        {
            return null;
        }

        if (!ChallengeCalendar.TryParseDay(body.Challenge, out var day))
        {
            return ApiError.BadRequest("challenge must be a day written yyyy-MM-dd");
        }

        // Read once, so both ends of the window use the same day even at midnight. With one grace
        // day on the 10th, the 9th and 10th are open, the 8th and 11th are not.
        var today = calendar.Today;
        if (day > today || day < today.AddDays(-settings.ChallengeGraceDays))
        {
            return ApiError.Of(StatusCodes.Status422UnprocessableEntity, $"the challenge of {ChallengeCalendar.Format(day)} is not open");
        }

        challenge = calendar.For(day);
        return null;
    }

    private static async Task<IResult> ReplayAsync(string roundId, HttpContext context, RoundStore rounds)
    {
        if (Query.RoundId(roundId) is { } bad)
        {
            return bad;
        }

        var file = await rounds.ReplayAsync(roundId, context.RequestAborted).ConfigureAwait(false);
        return file is null
            ? ApiError.NotFound("no such round")
            : Results.File(file, "application/octet-stream", roundId + ".pulpreplay");
    }
}

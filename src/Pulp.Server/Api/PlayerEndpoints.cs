/*
 * Handles player registration and achievement progress. Handlers run their checks in order and
 * return at the first failure, so the stores are written only with checked values. Reporting needs
 * the bearer token and takes the player id from it, never from the body, so a player can report
 * only for themselves. Listing is open to anyone who knows the player id.
 */
using Microsoft.Extensions.Options;
using Pulp.Server.Accounts;

namespace Pulp.Server.Api;

public static class PlayerEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/players", RegisterAsync)
            .Accepts<RegisterRequest>("application/json")
            .Produces<RegisterResponse>(StatusCodes.Status201Created)
            .Produces<ErrorBody>(StatusCodes.Status400BadRequest)
            .WithSummary("Register a player: the answer holds the secret token that signs their rounds");

        app.MapPost("/v1/achievements", ReportAchievementAsync)
            .Accepts<AchievementRequest>("application/json")
            .Produces(StatusCodes.Status204NoContent)
            .Produces<ErrorBody>(StatusCodes.Status400BadRequest)
            .WithSummary("Report a player's progress on an achievement (Bearer token)");

        app.MapGet("/v1/players/{playerId}/achievements", ListAchievementsAsync)
            .Produces<AchievementRow[]>()
            .WithSummary("A player's achievements");
    }

    private static async Task<IResult> RegisterAsync(HttpContext context, PlayerStore players, IOptions<ServerOptions> options)
    {
        var (body, error) = await JsonBody.ReadAsync(context, options.Value.MaxBodyBytes, ServerJson.Default.RegisterRequest).ConfigureAwait(false);
        if (error is not null)
        {
            return error;
        }

        // Check returns the trimmed name, and that form, not the raw one, is stored and sent back.
        if (PlayerName.Check(body!.Name, out var refusal) is not { } name)
        {
            return ApiError.BadRequest(refusal);
        }

        var (playerId, token) = await players.RegisterAsync(name, context.RequestAborted).ConfigureAwait(false);
        // This answer is the one time the token is given out, since the store keeps only its hash.
        return Results.Json(new RegisterResponse(playerId, token, name), ServerJson.Default.RegisterResponse, statusCode: StatusCodes.Status201Created);
    }

    private static async Task<IResult> ReportAchievementAsync(HttpContext context, PlayerStore players, AchievementStore achievements,
        IOptions<ServerOptions> options)
    {
        // The token is checked before the body is read, so a caller without a valid one costs no
        // parsing.
        if (await players.AuthenticateAsync(context.Request.Headers.Authorization, context.RequestAborted).ConfigureAwait(false) is not { } playerId)
        {
            return ApiError.Unauthorized();
        }

        var (body, error) = await JsonBody.ReadAsync(context, options.Value.MaxBodyBytes, ServerJson.Default.AchievementRequest).ConfigureAwait(false);
        if (error is not null)
        {
            return error;
        }

        // IsId is false for null as well, which is why body.Id! holds further down.
        if (!AchievementStore.IsId(body!.Id))
        {
            return ApiError.BadRequest("id must be 1 to 64 letters, digits, dots, dashes or underscores");
        }

        // NaN is neither below 0 nor above 100, so the range test alone would let it through;
        // IsFinite stops it.
        if (body.Percent is not { } percent || !double.IsFinite(percent) || percent is < 0 or > 100)
        {
            return ApiError.BadRequest("percent must be a number from 0 to 100");
        }

        // A percent no higher than the stored one also ends in 204, though nothing is written.
        await achievements.ReportAsync(playerId, body.Id!, percent, context.RequestAborted).ConfigureAwait(false);
        return Results.NoContent();
    }

    private static async Task<IResult> ListAchievementsAsync(string playerId, HttpContext context, PlayerStore players, AchievementStore achievements)
    {
        if (Query.PlayerId(playerId) is { } bad)
        {
            return bad;
        }

        // The name is looked up only to see whether the player exists: an unknown id gives 404,
        // while a known player with no achievements gets an empty array.
        if (await players.NameAsync(playerId, context.RequestAborted).ConfigureAwait(false) is null)
        {
            return ApiError.NotFound("no such player");
        }

        return Results.Json(await achievements.ListAsync(playerId, context.RequestAborted).ConfigureAwait(false),
            ServerJson.Default.IReadOnlyListAchievementRow);
    }
}

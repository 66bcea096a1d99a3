/*
 * Builds the JSON refusals, all by way of Of, so the status varies but the body keeps one shape.
 */
namespace Pulp.Server.Api;

/// <summary>The one shape of every refusal: {"error": "one clear line"}.</summary>
public sealed record ErrorBody(string Error);

public static class ApiError
{
    public static IResult Of(int status, string message) => Results.Json(new ErrorBody(message), statusCode: status);

    public static IResult BadRequest(string message) => Of(StatusCodes.Status400BadRequest, message);

    public static IResult NotFound(string message) => Of(StatusCodes.Status404NotFound, message);

    public static IResult Unauthorized() => Of(StatusCodes.Status401Unauthorized, "missing or unknown player token");

    /// <summary>
    /// The Retry-After header is set at once, before the returned result writes the body, because
    /// headers cannot change after the response has started.
    /// </summary>
    public static IResult TryLater(HttpContext context, int seconds, int status, string message)
    {
        context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Of(status, message);
    }
}

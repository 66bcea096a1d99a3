/*
 * Serves the health check and the metrics of this process. Health runs a trivial query on a fresh
 * connection for each call, while metrics only reads counters in memory and the queue's current
 * numbers, so it still answers when the database is down.
 */
using Dapper;
using Pulp.Server.Api;
using Pulp.Server.Storage;
using Pulp.Server.Verification;

namespace Pulp.Server.Operations;

public static class OperationsEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet("/health", HealthAsync)
            .Produces<HealthBody>()
            .Produces<HealthBody>(StatusCodes.Status503ServiceUnavailable)
            .WithSummary("ok while the database answers");

        app.MapGet("/metrics", (ServerMetrics metrics, VerificationQueue queue) => Results.Json(metrics.Snapshot(queue.Queued, queue.Workers)))
            .WithSummary("This process's request and verification counts and latencies");
    }

    /// <summary>
    /// Only a DbException becomes the 503 answer; any other exception, a cancelled request's
    /// included, goes on to the caller. Both answers carry the same fields, so a monitor can read
    /// the game version and worker count even during an outage.
    /// </summary>
    private static async Task<IResult> HealthAsync(HttpContext context, Database database, IRoundVerifier verifier, VerificationQueue queue)
    {
        var kind = database.Dialect == SqlDialect.Postgres ? "postgres" : "sqlite";
        try
        {
            await using var connection = await database.OpenAsync(context.RequestAborted).ConfigureAwait(false);
            await connection.ExecuteScalarAsync<int>("SELECT 1").ConfigureAwait(false);
        }
        catch (System.Data.Common.DbException)
        {
            return Results.Json(new HealthBody("unavailable", kind, verifier.GameVersion, queue.Workers), ServerJson.Default.HealthBody,
                statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        return Results.Json(new HealthBody("ok", kind, verifier.GameVersion, queue.Workers), ServerJson.Default.HealthBody);
    }
}

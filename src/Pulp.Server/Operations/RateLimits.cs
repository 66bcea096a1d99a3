/*
 * Sets up the limits that each request must pass and the answer given when one refuses. Two
 * limiters are chained, one keyed by address and one by the Authorization header, and a request
 * needs a token from both. Buckets are made when a key is first seen.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Pulp.Server.Api;

namespace Pulp.Server.Operations;

/// <summary>
/// Token buckets per address and per player token, kept in this process: behind a load balancer
/// each server counts its own share, so the whole allows up to servers × the limit.
/// </summary>
public static class RateLimits
{
    public static void Configure(RateLimiterOptions limiter, ServerOptions options)
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        // Health checks skip the address limit, but one sent with an Authorization header still
        // draws on that token's bucket. Requests without a known address share the "local" bucket.
        limiter.GlobalLimiter = PartitionedRateLimiter.CreateChained(
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Path.StartsWithSegments("/health")
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "local",
                        _ => Bucket(options.AddressBurst, options.AddressPerSecond, options.LimitPeriodSeconds))),
            PartitionedRateLimiter.Create<HttpContext, string>(context =>
                context.Request.Headers.Authorization.ToString() is { Length: > 0 } token
                    ? RateLimitPartition.GetTokenBucketLimiter(token, _ => Bucket(options.PlayerBurst, options.PlayerPerSecond, options.LimitPeriodSeconds))
                    : RateLimitPartition.GetNoLimiter("anonymous")));
        limiter.OnRejected = async (rejected, cancel) =>
        {
            // Rounds up to whole seconds, at least 1, so a client isn't told to return too early:
            // 0.2 gives 1 and 2.1 gives 3.
            var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? Math.Max(1, (int)Math.Ceiling(after.TotalSeconds)) : 1;
            var response = rejected.HttpContext.Response;
            response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
            await response.WriteAsJsonAsync(new ErrorBody("too many requests: slow down"), ServerJson.Default.ErrorBody, cancellationToken: cancel)
                .ConfigureAwait(false);
        };
    }

    /// <summary>
    /// The floors of 1 matter because the limiter throws on a limit, refill or period of zero. With
    /// no queue, a request that finds the bucket empty is refused at once instead of waiting.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int burst, int perPeriod, int periodSeconds) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perPeriod),
        ReplenishmentPeriod = TimeSpan.FromSeconds(Math.Max(1, periodSeconds)),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/*
 * Gathers counters and latencies from requests and verifications, and lays them out for the
 * metrics endpoint. Writers on many threads bump single numbers with Interlocked, so there is no
 * lock to wait for. Snapshot reads those numbers one after another, so under load they may come
 * from slightly different moments.
 */
using Pulp.Server.Verification;

namespace Pulp.Server.Operations;

/// <summary>This process's counts since it started (each server of a database counts its own).</summary>
public sealed class ServerMetrics
{
    private readonly LatencyHistogram _requests = new();
    private readonly LatencyHistogram _verifications = new();
    /// <summary>
    /// Indexed by the enum's number, so RefusalKind's values must run from 0 without gaps or
    /// repeats.
    /// </summary>
    private readonly long[] _refused = new long[Enum.GetValues<RefusalKind>().Length];
    private long _clientErrors;
    private long _serverErrors;
    private long _rateLimited;
    private long _accepted;
    private long _duplicates;
    private long _queueFull;

    /// <summary>
    /// A 429 is counted twice, as rate limited and as a client error, because the second test runs
    /// for it too. Statuses below 400 only add to the latencies.
    /// </summary>
    public void Request(TimeSpan elapsed, int status)
    {
        _requests.Record(elapsed);
        if (status == StatusCodes.Status429TooManyRequests)
        {
            Interlocked.Increment(ref _rateLimited);
        }

        if (status >= 500)
        {
            Interlocked.Increment(ref _serverErrors);
        }
        else if (status >= 400)
        {
            Interlocked.Increment(ref _clientErrors);
        }
    }

    public void Verified(TimeSpan elapsed) => _verifications.Record(elapsed);

    public void Refused(RefusalKind kind) => Interlocked.Increment(ref _refused[(int)kind]);

    public void Accepted() => Interlocked.Increment(ref _accepted);

    public void Duplicate() => Interlocked.Increment(ref _duplicates);

    public void QueueFull() => Interlocked.Increment(ref _queueFull);

    public long RefusedCount(RefusalKind kind) => Interlocked.Read(ref _refused[(int)kind]);

    /// <summary>
    /// The property names here become the JSON names, so renaming one changes what readers of the
    /// metrics see.
    /// </summary>
    public object Snapshot(int queued, int workers)
    {
        // Lists kinds with a count of 0 too. The total is summed from the very counts listed, so
        // the two agree even while refusals come in.
        var refusedBy = new Dictionary<string, long>();
        long refused = 0;
        foreach (var kind in Enum.GetValues<RefusalKind>())
        {
            var count = RefusedCount(kind);
            refusedBy[JsonNamingPolicyCamel(kind.ToString())] = count;
            refused += count;
        }

        return new
        {
            requests = new
            {
                count = _requests.Count,
                clientErrors = Interlocked.Read(ref _clientErrors),
                serverErrors = Interlocked.Read(ref _serverErrors),
                rateLimited = Interlocked.Read(ref _rateLimited),
                latencyMs = new { p50 = _requests.Percentile(0.5), p99 = _requests.Percentile(0.99) },
            },
            verifications = new
            {
                count = _verifications.Count,
                accepted = Interlocked.Read(ref _accepted),
                duplicates = Interlocked.Read(ref _duplicates),
                refused,
                refusedBy,
                queueFull = Interlocked.Read(ref _queueFull),
                queued,
                workers,
                latencyMs = new { p50 = _verifications.Percentile(0.5), p99 = _verifications.Percentile(0.99) },
            },
        };
    }

    private static string JsonNamingPolicyCamel(string name) => System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(name);
}

namespace Pulp.Server.Operations;

/// <summary>
/// Durations counted in buckets that grow by a quarter, from 20 µs to about a minute, so a
/// percentile is read to within a bucket (±12 %) with no lock and no list of samples.
/// </summary>
public sealed class LatencyHistogram
{
    private const double FirstMs = 0.02;
    private const double Growth = 1.25;
    private static readonly double LogGrowth = Math.Log(Growth);
    private readonly long[] _counts = new long[72];

    public void Record(TimeSpan elapsed)
    {
        var ms = elapsed.TotalMilliseconds;
        var bucket = ms <= FirstMs ? 0 : Math.Min(_counts.Length - 1, 1 + (int)(Math.Log(ms / FirstMs) / LogGrowth));
        Interlocked.Increment(ref _counts[bucket]);
    }

    public long Count
    {
        get
        {
            long total = 0;
            for (var i = 0; i < _counts.Length; i++)
            {
                total += Interlocked.Read(ref _counts[i]);
            }

            return total;
        }
    }

    /// <summary>The upper bound of the bucket holding the given fraction (0.5, 0.99) of the samples, in ms; 0 with none.</summary>
    public double Percentile(double fraction)
    {
        var total = Count;
        if (total == 0)
        {
            return 0;
        }

        var target = (long)Math.Ceiling(fraction * total);
        long seen = 0;
        for (var i = 0; i < _counts.Length; i++)
        {
            seen += Interlocked.Read(ref _counts[i]);
            if (seen >= target)
            {
                return Math.Round(FirstMs * Math.Pow(Growth, i), 3);
            }
        }

        return Math.Round(FirstMs * Math.Pow(Growth, _counts.Length - 1), 3);
    }
}

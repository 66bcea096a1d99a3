namespace Pulp.Engine;

/// <summary>
/// Frame times in fixed bins, so a run of any length keeps its figures in the same memory:
/// 0.01 ms bins up to 100 ms, 1 ms bins up to 10 s, and one bin beyond. Percentiles read the
/// upper edge of their bin, within 0.01 ms of the exact value below 100 ms.
/// </summary>
public sealed class FrameTimeHistogram
{
    private const double FineStepMs = 0.01;
    private const double FineLimitMs = 100;
    private const double CoarseStepMs = 1;
    private const double CoarseLimitMs = 10_000;
    private const int FineBins = (int)(FineLimitMs / FineStepMs);
    private const int CoarseBins = (int)((CoarseLimitMs - FineLimitMs) / CoarseStepMs);

    private readonly int[] _bins = new int[FineBins + CoarseBins + 1];
    private double _sumMs;

    public long Count { get; private set; }

    public double MaxMs { get; private set; }

    public double MeanMs => Count == 0 ? 0 : _sumMs / Count;

    public void Add(double ms)
    {
        ms = Math.Max(0, ms);
        _bins[BinOf(ms)]++;
        _sumMs += ms;
        MaxMs = Math.Max(MaxMs, ms);
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        _sumMs = 0;
        MaxMs = 0;
        Count = 0;
    }

    /// <summary>The smallest time that at least <paramref name="percent"/> of the frames took no longer than.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Clamp((long)Math.Ceiling(percent / 100.0 * Count), 1, Count);
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen >= rank)
            {
                return Math.Min(UpperEdge(i), MaxMs);
            }
        }

        return MaxMs;
    }

    private static int BinOf(double ms) =>
        ms < FineLimitMs ? (int)(ms / FineStepMs)
        : ms < CoarseLimitMs ? FineBins + (int)((ms - FineLimitMs) / CoarseStepMs)
        : FineBins + CoarseBins;

    private static double UpperEdge(int bin) =>
        bin < FineBins ? (bin + 1) * FineStepMs
        : bin < FineBins + CoarseBins ? FineLimitMs + ((bin - FineBins + 1) * CoarseStepMs)
        : double.MaxValue;
}

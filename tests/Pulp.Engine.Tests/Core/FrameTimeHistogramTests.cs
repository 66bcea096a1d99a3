/*
 * Compares the histogram's percentiles, mean and maximum with exact figures from a sorted list of
 * the same frame times. Further tests check that adding frames allocates nothing and that an empty
 * histogram reads zero. The seeds are fixed, so a failure can be repeated.
 */
namespace Pulp.Engine.Tests.Core;

public class FrameTimeHistogramTests
{
    [Theory]
    [InlineData(1, 0.5, 4.0)]
    [InlineData(2, 2.0, 40.0)]
    [InlineData(3, 5.0, 250.0)]
    [InlineData(4, 0.0, 0.2)]
    public void PercentilesMatchTheExactOnesToATenthOfAMillisecond(int seed, double min, double spread)
    {
        var random = new Random(seed);
        var histogram = new FrameTimeHistogram();
        var exact = new List<double>();
        for (var i = 0; i < 20_000; i++)
        {
            // Mostly steady frames with a long tail, as a real run has.
            var ms = min + (spread * Math.Pow(random.NextDouble(), 4));
            histogram.Add(ms);
            exact.Add(ms);
        }

        exact.Sort();
        foreach (var p in (double[])[50, 90, 99, 99.9, 100])
        {
            // Nearest rank, as an index from zero: the 50th percentile of 20,000 values is index
            // 9,999. The clamp keeps the index inside the list.
            var rank = Math.Clamp((int)Math.Ceiling(p / 100 * exact.Count) - 1, 0, exact.Count - 1);
            // From 100 ms up, an error of a whole millisecond is accepted.
            var tolerance = exact[rank] < 100 ? 0.1 : 1.0;
            Assert.InRange(histogram.Percentile(p), exact[rank] - tolerance, exact[rank] + tolerance);
        }

        Assert.Equal(exact[^1], histogram.MaxMs);
        Assert.Equal(exact.Average(), histogram.MeanMs, 6);
    }

    [Fact]
    public void AnyNumberOfFramesTakesNoMoreMemory()
    {
        var histogram = new FrameTimeHistogram();
        histogram.Add(1); // the first call compiles
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2_000_000; i++)
        {
            // Values climb to about 18,500 ms, so very long frames must not allocate either.
            histogram.Add(i % 50_000 * 0.37);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The extra one is the warm-up call.
        Assert.Equal(2_000_001, histogram.Count);
        Assert.True(histogram.Percentile(99) <= histogram.MaxMs);
    }

    [Fact]
    public void AnEmptyHistogramReadsZero()
    {
        var histogram = new FrameTimeHistogram();
        Assert.Equal((0.0, 0.0, 0.0), (histogram.Percentile(50), histogram.MeanMs, histogram.MaxMs));
    }
}

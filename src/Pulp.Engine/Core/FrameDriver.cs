using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Pulp.Engine;

/// <summary>
/// Calls the world's frame and measures it: time spent in the frame call and managed
/// bytes allocated on this thread. Both hosts (window and headless) drive frames through it.
/// </summary>
public sealed class FrameDriver
{
    /// <summary>Frames skipped before allocations count, so start-up work does not.</summary>
    public const int WarmupFrames = 60;

    private readonly World _world;
    private readonly RunControl _run;
    private readonly List<float> _frameMs;
    private long _allocatedAfterWarmup;

    public FrameDriver(World world, RunControl run, int? maxFrames)
    {
        _world = world;
        _run = run;
        MaxFrames = maxFrames;
        _frameMs = new List<float>(Math.Clamp(maxFrames ?? 4096, 16, 1 << 20));
    }

    public int? MaxFrames { get; }

    public int Frames => _frameMs.Count;

    public bool ShouldQuit => _run.QuitRequested || (MaxFrames is { } max && Frames >= max);

    /// <summary>True when the coming frame is the last one (for a screenshot of it).</summary>
    public bool IsLastFrame => MaxFrames is { } max && Frames == max - 1;

    public void RunFrame(float realSeconds)
    {
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        _world.Frame(realSeconds);
        var elapsed = Stopwatch.GetElapsedTime(start);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        if (_frameMs.Count >= WarmupFrames)
        {
            _allocatedAfterWarmup += allocated;
        }

        _frameMs.Add((float)elapsed.TotalMilliseconds);
    }

    public double MeanMs()
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        double sum = 0;
        foreach (var ms in _frameMs)
        {
            sum += ms;
        }

        return sum / _frameMs.Count;
    }

    public double PercentileMs(double p)
    {
        if (_frameMs.Count == 0)
        {
            return 0;
        }

        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public double AllocBytesPerFrame()
    {
        var counted = _frameMs.Count - WarmupFrames;
        return counted > 0 ? (double)_allocatedAfterWarmup / counted : 0;
    }

    /// <summary>One JSON object: the frame figures, then every registered source's.</summary>
    public string StatsJson(StatsBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteNumber("frames", Frames);
            writer.WriteNumber("frameMsMean", Math.Round(MeanMs(), 4));
            writer.WriteNumber("frameMsP50", Math.Round(PercentileMs(50), 4));
            writer.WriteNumber("frameMsP99", Math.Round(PercentileMs(99), 4));
            writer.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame(), 1));
            writer.WriteNumber("gameSeconds", Math.Round(_world.Time.GameTime, 3));
            board.WriteSources(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

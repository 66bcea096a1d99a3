using System.Diagnostics;
using System.Globalization;
using Pulp.Engine.Raylib;

namespace Pulp.Bench;

/// <summary>Frame times of a window run after a warm-up, and the managed bytes allocated meanwhile.</summary>
internal sealed class FrameSamples(int frames, int warmup)
{
    private const int Warmup = 60;

    private readonly List<double> _samples = new(frames + warmup);

    // PULP_BENCH_FRAMES=path writes each frame's wall and process CPU ms, in order, to find which
    // moments set the tail (the CPU column tells content from a descheduled thread).
    private readonly string? _dumpPath = Environment.GetEnvironmentVariable("PULP_BENCH_FRAMES");
    private readonly List<double> _cpuSamples = new(frames + warmup);
    private TimeSpan _cpuAtLast;
    private long _allocatedAtWarmup;
    private TimeSpan _cpuAtWarmup;

    /// <summary>
    /// Reads "[frames] [WxH]" from the window benches' arguments 1 and 2 and makes the options
    /// of a vsync-off run with its warm-up, and the samples to fill.
    /// </summary>
    public static (WindowOptions Options, FrameSamples Samples) ForWindowRun(string[] args, string? screenshot = null)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var size = args.Length > 2 ? args[2].Split('x') : ["1280", "720"];
        var options = new WindowOptions
        {
            Width = int.Parse(size[0], CultureInfo.InvariantCulture),
            Height = int.Parse(size[1], CultureInfo.InvariantCulture),
            VSync = false,
            Fps = 0,
            Frames = frames + Warmup,
            Screenshot = screenshot,
        };
        return (options, new FrameSamples(frames, Warmup));
    }

    public void Observe(double ms)
    {
        _samples.Add(ms);
        if (_dumpPath is not null)
        {
            var cpu = Environment.CpuUsage.TotalTime;
            _cpuSamples.Add((cpu - _cpuAtLast).TotalMilliseconds);
            _cpuAtLast = cpu;
        }

        if (_samples.Count == warmup)
        {
            _allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            _cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
        }
    }

    /// <summary>"N frames: p50 …, p99 …, max …, … bytes allocated a frame".</summary>
    public string Summary()
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmup;
        var counted = _samples.GetRange(Math.Min(warmup, _samples.Count), Math.Max(0, _samples.Count - warmup));
        counted.Sort();
        if (counted.Count == 0)
        {
            return "no frames measured";
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{counted.Count} frames: p50 {Percentile(counted, 50):0.00} ms, p99 {Percentile(counted, 99):0.00} ms, max {counted[^1]:0.00} ms, {allocated / (double)counted.Count:0} bytes allocated a frame");
    }

    /// <summary>"p50 p99 max cpuMsPerFrame bytesPerFrame" for a parent process to read.</summary>
    public string Figures()
    {
        WriteDump();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmup;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtWarmup;
        var counted = _samples.GetRange(Math.Min(warmup, _samples.Count), Math.Max(0, _samples.Count - warmup));
        counted.Sort();
        var n = Math.Max(1, counted.Count);
        return counted.Count == 0 ? "0 0 0 0 0" : string.Create(CultureInfo.InvariantCulture,
            $"{Percentile(counted, 50):0.000} {Percentile(counted, 99):0.000} {counted[^1]:0.000} {cpu.TotalMilliseconds / n:0.000} {allocated / (double)n:0}");
    }

    /// <summary>One line per measured frame: its index after the warm-up, wall ms, process CPU ms.</summary>
    private void WriteDump()
    {
        if (_dumpPath is null)
        {
            return;
        }

        using var file = new StreamWriter(_dumpPath);
        for (var i = warmup; i < _samples.Count; i++)
        {
            file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i - warmup} {_samples[i]:0.000} {_cpuSamples[i]:0.000}"));
        }
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
}

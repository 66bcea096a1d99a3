using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Pulp.Engine;

/// <summary>
/// Calls the world's frame and measures it: frame time, process CPU time and managed bytes
/// allocated, both over every thread (the store's writer, workers, the host's own loop), and the
/// garbage collections. Both hosts drive frames through it. Headless, a frame is the world's frame
/// call; a window reports its whole frames, present included, through <see cref="ObserveWholeFrame"/>.
/// A frame that ends with the screen covered (<see cref="IScreenCover"/>) is a scene change: its
/// bytes count as loading, apart from play's. Figures live in a fixed histogram, so a run of any
/// length keeps them in the same memory.
/// </summary>
public sealed class FrameDriver
{
    /// <summary>Frames skipped before allocations and CPU time count, so start-up work does not.</summary>
    public const int WarmupFrames = 60;

    private readonly World _world;
    private readonly RunControl _run;
    private readonly FrameTimeHistogram _frameMs = new();
    private readonly LongFrames _longFrames = new();
    private double _stepMs;
    private TimeSpan _cpuAtFrameEnd;
    private long _allocatedAfterWarmup;
    private long _allocatedAtFrameEnd;
    private long _loadBytes;
    private int _uncoveredFrames;
    private int _collectionsAtWarmup;
    private TimeSpan _cpuAtWarmup;
    private TimeSpan _cpuAtLastFrame;
    private long _wallAtWarmup;
    private long _wallAtLastFrame;

    /// <summary>How long a headless frame waits at most for the work a load left on workers.</summary>
    private static readonly TimeSpan LoadingWait = TimeSpan.FromSeconds(30);

    private readonly Func<long> _allocatedBytes;

    public FrameDriver(World world, RunControl run, int? maxFrames)
        : this(world, run, maxFrames, static () => GC.GetTotalAllocatedBytes(precise: true))
    {
    }

    /// <summary>With the count of bytes allocated so far given (tests count their own).</summary>
    internal FrameDriver(World world, RunControl run, int? maxFrames, Func<long> allocatedBytes)
    {
        _world = world;
        _run = run;
        MaxFrames = maxFrames;
        _allocatedBytes = allocatedBytes;
    }

    public int? MaxFrames { get; }

    public int Frames { get; private set; }

    /// <summary>Set by a host that times whole frames itself and reports them through <see cref="ObserveWholeFrame"/>.</summary>
    public bool HostTimesFrames { get; set; }

    /// <summary>Runs a frame in place of <see cref="World.Frame"/> when set (a replay steps its recorded frames).</summary>
    public Action<float>? Step { get; set; }

    public bool ShouldQuit => _run.QuitRequested || (MaxFrames is { } max && Frames >= max);

    /// <summary>True when the coming frame is the last one (for a screenshot of it).</summary>
    public bool IsLastFrame => MaxFrames is { } max && Frames == max - 1;

    public FrameTimeHistogram FrameMs => _frameMs;

    public void RunFrame(float realSeconds)
    {
        var start = Stopwatch.GetTimestamp();
        if (Step is { } step)
        {
            step(realSeconds);
        }
        else
        {
            _world.Step(realSeconds);
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        _stepMs = elapsed.TotalMilliseconds;
        Frames++;
        if (!HostTimesFrames)
        {
            // Where a window would give the loading workers real time, the warm-up or a cover, the
            // headless run lets them finish, so their bytes fall where a window's would.
            if (Frames == WarmupFrames || Covered)
            {
                LoadingWork.WaitIdle(LoadingWait);
            }

            // The start leaves tens of megabytes behind (sounds and pictures made ahead): collected
            // before the figures count, rather than as it falls due in the first scene change.
            // Its finalizers (the shared pools' trims) run now too, not on their thread in play.
            if (Frames == WarmupFrames)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }

            AddFrameMs(elapsed.TotalMilliseconds);
            CountAllocations();
        }

        var now = Stopwatch.GetTimestamp();
        var cpu = Environment.CpuUsage.TotalTime;
        if (Frames == WarmupFrames)
        {
            _cpuAtWarmup = cpu;
            _wallAtWarmup = now;
            _collectionsAtWarmup = GC.CollectionCount(0);
        }

        _cpuAtLastFrame = cpu;
        _wallAtLastFrame = now;
    }

    /// <summary>One whole frame as the window host saw it: update, drawing and present, without its pacing wait.</summary>
    public void ObserveWholeFrame(double ms)
    {
        AddFrameMs(ms);
        CountAllocations();
    }

    // From the end of one frame to the end of the next, on every thread: what another thread
    // allocates in play (the store's writer, say) is the frame's as much as the main thread's.
    // The precise count stops the runtime for a moment (about a microsecond here).
    private void CountAllocations()
    {
        var total = _allocatedBytes();
        if (Frames > WarmupFrames)
        {
            var bytes = total - _allocatedAtFrameEnd;
            if (Covered)
            {
                _loadBytes += bytes;
            }
            else
            {
                _allocatedAfterWarmup += bytes;
                _uncoveredFrames++;
            }
        }

        _allocatedAtFrameEnd = total;
    }

    private bool Covered => _world.Services.Get<IScreenCover>() is { IsCovering: true };

    /// <summary>The longest frame after the warm-up: a stall in play, apart from the start's first frames.</summary>
    public double MaxMsAfterWarmup { get; private set; }

    /// <summary>The longest frames after the warm-up and what they did.</summary>
    public LongFrames LongFrames => _longFrames;

    private void AddFrameMs(double ms)
    {
        _frameMs.Add(ms);
        var cpu = Environment.CpuUsage.TotalTime;
        var cpuMs = (cpu - _cpuAtFrameEnd).TotalMilliseconds;
        _cpuAtFrameEnd = cpu;
        _longFrames.EndFrame(Frames, _world.Time.RealTime, ms, _stepMs, cpuMs, _world.Scenes.ActiveName, Covered, Frames > WarmupFrames);
        if (Frames > WarmupFrames)
        {
            MaxMsAfterWarmup = Math.Max(MaxMsAfterWarmup, ms);
        }
    }

    public double MeanMs() => _frameMs.MeanMs;

    public double PercentileMs(double p) => _frameMs.Percentile(p);

    /// <summary>Managed bytes a frame after the warm-up, over the frames that showed the scene (not a cover).</summary>
    public double AllocBytesPerFrame() => _uncoveredFrames > 0 ? (double)_allocatedAfterWarmup / _uncoveredFrames : 0;

    /// <summary>Managed bytes allocated after the warm-up over the frames that showed the scene (not a cover).</summary>
    public long PlayBytes => _allocatedAfterWarmup;

    /// <summary>Managed bytes allocated after the warm-up in frames that ended with the screen covered: scene changes.</summary>
    public long LoadBytes => _loadBytes;

    /// <summary>Garbage collections of any generation after the warm-up.</summary>
    public int CollectionCount => Frames >= WarmupFrames ? GC.CollectionCount(0) - _collectionsAtWarmup : 0;

    /// <summary>Process CPU time (every thread: the driver's, audio, the rasteriser's) per frame after the warm-up.</summary>
    public double CpuMsPerFrame()
    {
        var counted = Frames - WarmupFrames;
        return counted > 0 ? (_cpuAtLastFrame - _cpuAtWarmup).TotalMilliseconds / counted : 0;
    }

    /// <summary>Frames a second of wall time after the warm-up.</summary>
    public double FramesPerSecond()
    {
        var counted = Frames - WarmupFrames;
        var seconds = Stopwatch.GetElapsedTime(_wallAtWarmup, _wallAtLastFrame).TotalSeconds;
        return counted > 0 && seconds > 0 ? counted / seconds : 0;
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
            writer.WriteNumber("frameMsMax", Math.Round(_frameMs.MaxMs, 4));
            writer.WriteNumber("frameMsMaxAfterWarmup", Math.Round(MaxMsAfterWarmup, 4));
            writer.WriteNumber("fps", Math.Round(FramesPerSecond(), 2));
            writer.WriteNumber("cpuMsPerFrame", Math.Round(CpuMsPerFrame(), 4));
            writer.WriteNumber("allocBytesPerFrame", Math.Round(AllocBytesPerFrame(), 1));
            writer.WriteNumber("playBytes", PlayBytes);
            writer.WriteNumber("loadBytes", LoadBytes);
            writer.WriteNumber("gcCount", CollectionCount);
            writer.WriteNumber("gameSeconds", Math.Round(_world.Time.GameTime, 3));
            writer.WritePropertyName("longFrames");
            _longFrames.Write(writer);
            board.WriteSources(writer);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

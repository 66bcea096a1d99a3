namespace Pulp.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frames a second: null follows the display (vsync, or the loop's own wait where vsync does
    /// not hold), a number caps the rate there, 0 runs as fast as it can with vsync off.
    /// </summary>
    public int? Fps { get; init; }

    /// <summary>4× multisampling: smoother edges, dearer on software rendering.</summary>
    public bool Antialias { get; init; }

    /// <summary>Stop after this many drawn frames; null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>PNG written from the last frame (with <see cref="Frames"/>) or when the window closes.</summary>
    public string? Screenshot { get; init; }

    public string Title { get; init; } = "Pulp";

    /// <summary>Raylib's own info and debug lines in the log too (its warnings and errors are always there).</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// The window's icon at several sizes (the window system picks), perhaps still being painted
    /// on another thread (it is waited for once the window is open); null keeps the default.
    /// </summary>
    public Task<IReadOnlyList<Texture2D>>? Icons { get; init; }

    /// <summary>Hears the stages of the start and the first frame on screen; null times nothing.</summary>
    public StartupTimeline? Timeline { get; init; }
}

/// <summary>Hooks into the window's loop; every one is optional.</summary>
public sealed record WindowCallbacks
{
    /// <summary>Asked before each frame; true ends the run.</summary>
    public Func<World, bool>? ShouldQuit { get; init; }

    /// <summary>Hears the time from one frame's start to the next in milliseconds: work, pacing wait and present.</summary>
    public Action<double>? FrameMsObserved { get; init; }

    /// <summary>Hears each frame's work in milliseconds: update, drawing and present, without the pacing wait.</summary>
    public Action<double>? FrameTimed { get; init; }

    /// <summary>Runs one frame with the real seconds passed; the default calls <see cref="World.Frame"/>.</summary>
    public Action<float>? RunFrame { get; init; }

    /// <summary>Called once the window and its renderer exist, before the first frame (load the first scene here).</summary>
    public Action<World>? Opened { get; init; }
}

using System.Diagnostics;

namespace Pulp.Engine;

/// <summary>A kind of work that can make a single frame long, counted as it happens.</summary>
public enum FrameWorkKind
{
    /// <summary>A text rendered into its image: a pass of its own that the frame waits for.</summary>
    TextImages,

    /// <summary>A texture sent to the graphics device, new or changed.</summary>
    TextureUploads,

    /// <summary>A mesh sent to the graphics device, new or changed.</summary>
    MeshUploads,

    /// <summary>A shader program compiled.</summary>
    ShaderCompiles,

    /// <summary>A font loaded again with the glyphs its texts asked for: rasterised, packed and uploaded.</summary>
    FontLoads,

    /// <summary>A copy of a template built in a frame (not one handed out of its pool).</summary>
    CopiesBuilt,

    /// <summary>A scene loaded.</summary>
    SceneLoads,
}

/// <summary>
/// Counts of the work behind long frames, for the long-frame figures of <c>--stats</c>: plain
/// counters and two timestamps, so counting costs a frame nothing. Counted per thread, the frame's
/// thread being the one that draws and builds, so worlds run side by side (tests) keep apart.
/// </summary>
public static class FrameWork
{
    internal const int KindCount = (int)FrameWorkKind.SceneLoads + 1;

    [ThreadStatic]
    private static int[]? _counts;

    [ThreadStatic]
    private static long _drawTicks;

    [ThreadStatic]
    private static long _drawStarted;

    public static void Count(FrameWorkKind kind) => (_counts ??= new int[KindCount])[(int)kind]++;

    /// <summary>Makes the calling thread's counters now, so its first count in play allocates nothing.</summary>
    internal static void Ready() => _counts ??= new int[KindCount];

    internal static int Read(FrameWorkKind kind) => _counts is { } counts ? counts[(int)kind] : 0;

    /// <summary>Ticks spent in the world's drawing so far (the renderer's submission, before the present).</summary>
    internal static long DrawTicks => _drawTicks;

    internal static void DrawStarted() => _drawStarted = Stopwatch.GetTimestamp();

    internal static void DrawEnded() => _drawTicks += Stopwatch.GetTimestamp() - _drawStarted;

    internal static string NameOf(FrameWorkKind kind) => kind switch
    {
        FrameWorkKind.TextImages => "textImages",
        FrameWorkKind.TextureUploads => "textureUploads",
        FrameWorkKind.MeshUploads => "meshUploads",
        FrameWorkKind.ShaderCompiles => "shaderCompiles",
        FrameWorkKind.FontLoads => "fontLoads",
        FrameWorkKind.CopiesBuilt => "copiesBuilt",
        _ => "sceneLoads",
    };
}

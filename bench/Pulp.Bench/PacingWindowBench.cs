using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// How evenly the window's own pacing spaces frames: an Arcade round with the bot, vsync off so
/// the loop waits itself, at 60 frames a second (or the given rate). Reports the spacing of frame
/// starts (one present to the next) and how far it strays from the period, over frames that
/// finished their work in time, and the process's cores in use.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- pacing [frames] [fps]
/// </summary>
internal static class PacingWindowBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var fps = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 60;
        var period = 1000.0 / fps;
        var intervals = new List<double>(frames + 60);
        var work = new List<double>(frames + 60);
        var log = new Log(TextWriter.Null);
        using var store = KeyValueStore.InMemory(log);
        var world = new World(log, new SeededRandom(5), store);
        world.Scenes.BuildList = GameBuildList.Create();
        world.Services.Set(new RunControl { Autoplay = true, Mute = true, NoAds = true });
        GameComposition.Compose(world);
        var cpuStart = TimeSpan.Zero;
        var wallStart = 0L;
        var code = RaylibHost.Run(world, new WindowOptions { VSync = false, Fps = fps, Frames = frames + 60 }, new WindowCallbacks
        {
            Opened = w => w.Scenes.LoadNow(w.Scenes.BuildList.Resolve(ModeTable.Arcade.SceneName)!),
            FrameMsObserved = ms =>
            {
                intervals.Add(ms);
                if (intervals.Count == 60)
                {
                    cpuStart = Environment.CpuUsage.TotalTime;
                    wallStart = System.Diagnostics.Stopwatch.GetTimestamp();
                }
            },
            FrameTimed = work.Add,
        });
        if (code != 0)
        {
            return code;
        }

        var cores = (Environment.CpuUsage.TotalTime - cpuStart).TotalSeconds / System.Diagnostics.Stopwatch.GetElapsedTime(wallStart).TotalSeconds;
        var strays = new List<double>();
        var late = 0;
        for (var i = 60; i < intervals.Count; i++)
        {
            // The interval ending at frame i started after frame i-1's work; a frame whose work ran past the period cannot be on time.
            if (i - 1 < work.Count && work[i - 1] > period - 1.0)
            {
                late++;
                continue;
            }

            strays.Add(Math.Abs(intervals[i] - period));
        }

        strays.Sort();
        var sorted = intervals.GetRange(60, intervals.Count - 60);
        sorted.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"paced at {fps}: {sorted.Count} frames, interval p50 {Pick(sorted, 50):0.000} ms, p99 {Pick(sorted, 99):0.000} ms; "
            + $"off the beat over {strays.Count} frames in time: p50 {Pick(strays, 50):0.000} ms, p99 {Pick(strays, 99):0.000} ms, max {(strays.Count > 0 ? strays[^1] : 0):0.000} ms; "
            + $"{late} frames with work over the period; {cores:0.00} cores"));
        return 0;
    }

    private static double Pick(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}

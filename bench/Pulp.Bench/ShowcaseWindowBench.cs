using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// The showcase under load in the real window, vsync off: frame time over a fixed number of
/// frames (update, drawing and present), reported as p50 and p99 in milliseconds.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- showcase [frames] [WxH] [spheres sprites particles trails]
/// </summary>
internal static class ShowcaseWindowBench
{
    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
        var size = args.Length > 2 ? args[2].Split('x') : ["1280", "720"];
        const int warmup = 60;
        var load = args.Length > 6
            ? new ShowcaseLoad(Number(args[3]), Number(args[4]), Number(args[5]), Number(args[6]))
            : ShowcaseLoad.Stress;
        var samples = new List<double>(frames + warmup);
        long allocatedAtWarmup = 0;
        var world = new World(new Log(TextWriter.Null), new SeededRandom(7));
        var options = new WindowOptions
        {
            Width = int.Parse(size[0], CultureInfo.InvariantCulture),
            Height = int.Parse(size[1], CultureInfo.InvariantCulture),
            VSync = false,
            Frames = frames + warmup,
        };
        var code = RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w => w.Build(x => ShowcaseSceneBuilder.Build(x, load)),
            FrameMsObserved = ms =>
            {
                samples.Add(ms);
                if (samples.Count == warmup)
                {
                    allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                }
            },
        });
        if (code != 0)
        {
            return code;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup;
        var counted = samples.GetRange(Math.Min(warmup, samples.Count), Math.Max(0, samples.Count - warmup));
        counted.Sort();
        var scene = RenderScene.Of(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"showcase {options.Width}x{options.Height}, {scene.Meshes.Count} meshes, {scene.Sprites.Count} sprites, {counted.Count} frames: p50 {Percentile(counted, 50):0.00} ms, p99 {Percentile(counted, 99):0.00} ms, max {counted[^1]:0.00} ms, {allocated / (double)Math.Max(1, counted.Count):0} bytes allocated a frame"));
        return 0;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Count) - 1, 0, sorted.Count - 1)];
}

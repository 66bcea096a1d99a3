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
        var load = args.Length > 6
            ? new ShowcaseLoad(Number(args[3]), Number(args[4]), Number(args[5]), Number(args[6]))
            : ShowcaseLoad.Stress;
        var (options, samples) = FrameSamples.ForWindowRun(args);
        var world = new World(new Log(TextWriter.Null), new SeededRandom(7));
        var code = RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w => w.Build(x => ShowcaseSceneBuilder.Build(x, load)),
            FrameMsObserved = samples.Observe,
        });
        if (code != 0)
        {
            return code;
        }

        var scene = RenderScene.Of(world);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"showcase {options.Width}x{options.Height}, {scene.Meshes.Count} meshes, {scene.Sprites.Count} sprites, {samples.Summary()}"));
        return 0;
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
}

using System.Diagnostics;
using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// The busiest Arcade moment (<see cref="BusyArcadeMoment"/>) in the real window, unpaced, at
/// 1280×720 and 1920×1080, drawn by the game's renderer and by <see cref="PlainRaylibRenderer"/>:
/// whole-frame p50, p99 and max, process CPU per frame (all threads), managed bytes per frame, and
/// the game's figures over the plain ones. Each run is its own process, so none inherits another's
/// warm caches or driver state.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- arcade [frames] [WxH ...]; one child on
/// its own, with a picture of its last frame: -- arcade-one pulp|plain frames WxH [shot.png]
/// </summary>
internal static class ArcadeWindowBench
{
    private const int Seed = 20261223;

    public static int Run(string[] args)
    {
        var frames = args.Length > 1 ? args[1] : "600";
        var sizes = args.Length > 2 ? args[2..] : ["1280x720", "1920x1080"];
        Console.WriteLine($"Busy Arcade moment, {frames} frames after the first second, vsync and pacing off");
        Console.WriteLine("size       renderer  p50 ms  p99 ms  max ms  cpu ms/frame  bytes/frame");
        foreach (var size in sizes)
        {
            var ours = RunChild("pulp", frames, size);
            var plain = RunChild("plain", frames, size);
            if (ours is null || plain is null)
            {
                return 1;
            }

            Console.WriteLine(Row(size, "pulp", ours));
            Console.WriteLine(Row(size, "plain", plain));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{size,-10} ratio     {ours.P50 / plain.P50,6:0.00}  {ours.P99 / plain.P99,6:0.00}  {ours.Max / plain.Max,6:0.00}  {ours.CpuMs / plain.CpuMs,12:0.00}"));
        }

        return 0;
    }

    /// <summary>
    /// One renderer at one size in this process; prints one line of figures for the parent.
    /// Args: arcade-one pulp|plain frames WxH [last-frame.png].
    /// </summary>
    public static int RunOne(string[] args)
    {
        var plain = args[1] == "plain";
        var (options, samples) = FrameSamples.ForWindowRun(args[1..], args.Length > 4 ? args[4] : null);
        var log = new Log(TextWriter.Null);
        using var store = KeyValueStore.InMemory(log);
        var world = ComposedWorld(log, store);
        PlainRaylibRenderer? yardstick = null;
        var code = RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w =>
            {
                if (plain)
                {
                    yardstick = new PlainRaylibRenderer(w.Services.Require<GpuResources>());
                    w.Renderer = yardstick;
                }

                w.Scenes.LoadNow(w.Scenes.BuildList.Resolve(ModeTable.Arcade.SceneName)!);
                w.CreateObject("BusyMoment").AddComponent<BusyArcadeMoment>();
            },

            // Fixed steps: the same moment whatever the frame took.
            RunFrame = _ => world.Frame(HeadlessHost.DefaultFrameDelta),
            FrameMsObserved = samples.Observe,
        });
        yardstick?.Dispose();
        if (code != 0)
        {
            return code;
        }

        Console.Error.WriteLine(Content(world));
        Console.WriteLine(samples.Figures());
        return 0;
    }

    /// <summary>The game composed on a seeded world with the bot, silent and without cards: the moment's starting point.</summary>
    public static World ComposedWorld(Log log, KeyValueStore store)
    {
        var world = new World(log, new SeededRandom(Seed), store);
        world.Scenes.BuildList = GameBuildList.Create();
        world.Services.Set(new RunControl { Autoplay = true, Mute = true, NoAds = true });
        AudioSystem.Of(world).ListenerVolume = 0f;
        GameComposition.Compose(world);
        return world;
    }

    /// <summary>
    /// The busy moment in the window, unpaced with fixed steps, each frame drawn by what
    /// <paramref name="drawnBy"/> makes once the window is open (given the window's own renderer).
    /// </summary>
    public static int RunBusyMoment(WindowOptions options, Func<World, RaylibRenderer, IFrameRenderer> drawnBy)
    {
        var log = new Log(TextWriter.Null);
        using var store = KeyValueStore.InMemory(log);
        var world = ComposedWorld(log, store);
        return RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w =>
            {
                w.Renderer = drawnBy(w, w.Services.Require<RaylibRenderer>());
                w.Scenes.LoadNow(w.Scenes.BuildList.Resolve(ModeTable.Arcade.SceneName)!);
                w.CreateObject("BusyMoment").AddComponent<BusyArcadeMoment>();
            },
            RunFrame = _ => world.Frame(HeadlessHost.DefaultFrameDelta),
        });
    }

    /// <summary>What the last frame held, so a run can be checked for being busy enough.</summary>
    private static string Content(World world)
    {
        var scene = RenderScene.Of(world);
        int meshes = 0, triangles = 0, sprites = 0, particles = 0, trails = 0;
        foreach (var m in scene.Meshes)
        {
            if (m.IsActiveAndEnabled && m.Mesh is not null)
            {
                meshes++;
                triangles += m.Mesh.TriangleCount;
            }
        }

        foreach (var s in scene.Sprites)
        {
            sprites += s.IsActiveAndEnabled ? 1 : 0;
        }

        foreach (var p in scene.ParticleSystems)
        {
            particles += p.IsActiveAndEnabled ? p.ParticleCount : 0;
        }

        foreach (var t in scene.Trails)
        {
            trails += t.IsActiveAndEnabled ? 1 : 0;
        }

        return $"content: {meshes} meshes ({triangles} triangles), {sprites} sprites, {particles} particles, {trails} trails";
    }

    // A window can fail to open on a busy shared display; one more try tells that from a real fault.
    private static Figures? RunChild(string renderer, string frames, string size) =>
        TryChild(renderer, frames, size, quiet: true) ?? TryChild(renderer, frames, size, quiet: false);

    private static Figures? TryChild(string renderer, string frames, string size, bool quiet)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["arcade-one", renderer, frames, size])
        {
            start.ArgumentList.Add(a);
        }

        using var child = Process.Start(start)!;
        var errors = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var content = errors.Result.Split('\n').FirstOrDefault(l => l.StartsWith("content:", StringComparison.Ordinal));
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        var parts = line?.Split(' ');
        if (child.ExitCode != 0 || parts is not { Length: 5 })
        {
            if (!quiet)
            {
                Console.Error.WriteLine($"{renderer} at {size} failed (exit {child.ExitCode}): {output}{errors.Result}");
            }

            return null;
        }

        if (content is not null && renderer == "pulp")
        {
            Console.WriteLine($"{size,-10} {content}");
        }

        var n = Array.ConvertAll(parts, p => double.Parse(p, CultureInfo.InvariantCulture));
        return new Figures(n[0], n[1], n[2], n[3], n[4]);
    }

    private static string Row(string size, string renderer, Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"{size,-10} {renderer,-8} {f.P50,7:0.00} {f.P99,7:0.00} {f.Max,7:0.00} {f.CpuMs,13:0.00} {f.Bytes,12:0}");

    private sealed record Figures(double P50, double P99, double Max, double CpuMs, double Bytes);
}

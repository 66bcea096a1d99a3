using Pulp.Engine;
using Pulp.Game;

namespace Pulp;

/// <summary>Composition: reads the options, builds the world and runs it in a window or headless.</summary>
internal static class App
{
    public static int Start(string[] args) => Start(args, Console.Out, Console.Error);

    /// <summary>Parses, checks and runs; help, messages and --stats go to the writers given.</summary>
    internal static int Start(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var root = CommandLine.CreateRoot();
        var parse = root.Parse(args);
        if (IsHelpOrVersion(parse))
        {
            return parse.Invoke(new System.CommandLine.InvocationConfiguration { Output = stdout, Error = stderr });
        }

        var options = CommandLine.Read(parse, out var error);
        if (options is null)
        {
            stderr.WriteLine($"pulp: {error} (see --help)");
            return CommandLine.BadArguments;
        }

        return Run(options, stdout, stderr);
    }

    /// <summary>Runs the game; returns the exit code. Apart from argument parsing, so tests can run it.</summary>
    internal static int Run(LaunchOptions options, TextWriter stdout, TextWriter? stderr = null)
    {
        stderr ??= Console.Error;
        var log = new Log();
        var buildList = GameBuildList.Create();
        var start = options.Scene is null ? buildList.Find(0) : SceneShortcuts.Resolve(buildList, options.Scene);
        if (start is null)
        {
            stderr.WriteLine($"pulp: no scene '{options.Scene}' in the build list; scenes are {DescribeScenes(buildList)} (see --help)");
            return CommandLine.BadArguments;
        }

        var random = new SeededRandom(options.Seed ?? Environment.TickCount);
        var store = KeyValueStore.Open(options.DataDir ?? KeyValueStore.DefaultFolder, log);
        var world = new World(log, random, store);
        world.Scenes.BuildList = buildList;
        var run = new RunControl
        {
            Autoplay = options.Autoplay,
            Rounds = options.Rounds,
            NoAds = options.NoAds,
            Offline = options.Offline,
            Mute = options.Mute,
            Headless = options.Headless,
            Language = options.Language,
        };
        world.Services.Set(run);
        using var signals = QuitSignals.Register(run, log);
        if (!options.Headless)
        {
            // Only a run with a window opens pages; headless runs and tests log the link instead.
            world.Services.Set<ILinkOpener>(new DesktopLinkOpener(log));
        }
        if (options.Mute)
        {
            AudioSystem.Of(world).ListenerVolume = 0f;
        }

        GameComposition.Compose(world);

        var driver = new FrameDriver(world, run, options.Frames);
        int code;
        try
        {
            code = options.Headless ? RunHeadless(world, driver, start) : RunWindow(world, driver, start, options);
        }
        finally
        {
            store.Dispose();
        }

        if (options.Stats)
        {
            stdout.WriteLine(driver.StatsJson(world.Stats));
        }

        return code;
    }

    private static int RunHeadless(World world, FrameDriver driver, SceneDefinition start)
    {
        if (driver.MaxFrames is null && !world.Services.Require<RunControl>().Rounds.HasValue)
        {
            world.Log.Warning("Headless without --frames or --rounds runs until something asks it to quit.");
        }

        world.Scenes.LoadNow(start);
        while (!driver.ShouldQuit)
        {
            driver.RunFrame(HeadlessHost.DefaultFrameDelta);
        }

        return 0;
    }

    private static int RunWindow(World world, FrameDriver driver, SceneDefinition start, LaunchOptions options)
    {
        var window = new Pulp.Engine.Raylib.WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Verbose = options.Verbose,
            Icons = WindowIconArt.CreateAll(),
            Fps = options.Fps,
        };
        driver.HostTimesFrames = true;
        return Pulp.Engine.Raylib.RaylibHost.Run(world, window, new Pulp.Engine.Raylib.WindowCallbacks
        {
            ShouldQuit = _ => driver.ShouldQuit,
            RunFrame = driver.RunFrame,
            FrameTimed = driver.ObserveWholeFrame,
            Opened = w => w.Scenes.LoadNow(start),
        });
    }

    private static bool IsHelpOrVersion(System.CommandLine.ParseResult parse)
    {
        foreach (var token in parse.Tokens)
        {
            if (token.Value is "--help" or "-h" or "-?" or "--version")
            {
                return true;
            }
        }

        return false;
    }

    private static string DescribeScenes(BuildList list)
    {
        var parts = new List<string>();
        foreach (var s in list.Scenes)
        {
            parts.Add($"{s.Index} \"{s.Name}\"");
        }

        return string.Join(", ", parts);
    }
}

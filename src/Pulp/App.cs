using System.Diagnostics;
using Pulp.Engine;
using Pulp.Game;
using Pulp.Game.Replays;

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
        if (options.VerifyReplay is { } verify)
        {
            return ReplayRuns.Verify(verify, stdout, stderr);
        }

        Replay? replay = null;
        if (options.Replay is { } replayPath && !ReplayRuns.TryRead(replayPath, stderr, out replay))
        {
            return ReplayRuns.Refused;
        }

        if (replay is not null && !options.SizeGiven)
        {
            // The round is played again in the view it was played in, so its camera sees what it saw.
            options = options with { Width = replay.Start.Width, Height = replay.Start.Height };
        }

        var timeline = options.Verbose ? new StartupTimeline(MsSinceProcessStart()) : null;
        var log = new Log();
        var buildList = GameBuildList.Create();
        var start = options.Scene is null ? buildList.Find(0) : SceneShortcuts.Resolve(buildList, options.Scene);
        if (start is null)
        {
            stderr.WriteLine($"pulp: no scene '{options.Scene}' in the build list; scenes are {DescribeScenes(buildList)} (see --help)");
            return CommandLine.BadArguments;
        }

        var random = new SeededRandom(options.Seed ?? Environment.TickCount);
        var run = new RunControl
        {
            Autoplay = options.Autoplay,
            Rounds = options.Rounds,
            NoAds = options.NoAds,
            Offline = options.Offline,
            Server = options.Server,
            Mute = options.Mute,
            Headless = options.Headless,
            Language = options.Language,
        };
        using var signals = QuitSignals.Register(run, log);

        var replayOut = options.ReplayOut is { } outPath ? new ReplayOut(outPath) : null;

        Game Compose()
        {
            var began = Stopwatch.GetTimestamp();
            var store = KeyValueStore.Open(options.DataDir ?? KeyValueStore.DefaultFolder, log);
            timeline?.Beside("store", began);
            began = Stopwatch.GetTimestamp();
            var world = new World(log, random, store);
            world.Scenes.BuildList = buildList;
            world.Services.Set(run);
            if (options.Headless)
            {
                // Laid out as a window of the asked size would be, so headless figures speak for it.
                Screen.Of(world).SetSize(options.Width, options.Height);
            }
            else
            {
                // Only a run with a window opens pages; headless runs and tests log the link instead.
                world.Services.Set<ILinkOpener>(new DesktopLinkOpener(log, LinkFailures.Of(world).Report));
                Pulp.Game.Replays.ReplaySaves.Of(world).Environment = Pulp.Game.Replays.ExportEnvironment.Current(WindowsFolders.Downloads());

                // Pictures painted ahead wait for the first frame: until then the cores open the window.
                DeferredWork.Of(world).Hold();
            }
            if (options.Mute)
            {
                AudioSystem.Of(world).ListenerVolume = 0f;
            }

            GameComposition.Compose(world);
            replayOut?.Watch(world);
            timeline?.Beside("composition", began);
            return new Game(world, new FrameDriver(world, run, options.Frames));
        }

        Game? game = null;
        int code;
        if (options.Headless)
        {
            game = Compose();
            try
            {
                code = RunHeadless(game.World, game.Driver, start, replay);
            }
            finally
            {
                Close(game.World);
            }
        }
        else
        {
            // The world is built on a worker while this thread checks the display and opens the
            // window: neither needs the other, and together they are most of a start.
            var composing = Task.Run(Compose);
            try
            {
                code = RunWindow(composing, log, start, options, timeline, replay);
            }
            finally
            {
                game = composing.GetAwaiter().GetResult();
                Close(game.World);
            }
        }

        if (replayOut is not null && !replayOut.Save(stderr))
        {
            code = code == 0 ? ReplayRuns.Refused : code;
        }

        if (options.Stats)
        {
            stdout.WriteLine(game.Driver.StatsJson(game.World.Stats));
        }

        return code;
    }

    /// <summary>At exit: rounds on their way to the server get a bounded last try, then the store writes what it holds.</summary>
    private static void Close(World world)
    {
        // The last round's replay first: the server's outbox takes it as it arrives.
        ReplayRuns.Finish(world);
        if (ServerSocialService.Of(world) is { } server)
        {
            server.FlushAtExit(ServerSocialService.ExitFlushTimeout);
            server.Dispose();
        }

        world.Store.Dispose();
    }

    private static int RunHeadless(World world, FrameDriver driver, SceneDefinition start, Replay? replay)
    {
        if (replay is not null)
        {
            return ReplayRuns.PlayHeadless(world, driver, replay);
        }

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

    private static int RunWindow(Task<Game> composing, Log log, SceneDefinition start, LaunchOptions options, StartupTimeline? timeline, Replay? replay)
    {
        var icons = Task.Run(() =>
        {
            var began = Stopwatch.GetTimestamp();
            var painted = WindowIconArt.CreateAll();
            timeline?.Beside("icons", began);
            return painted;
        });
        var window = new Pulp.Engine.Raylib.WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            Screenshot = options.Screenshot,
            Verbose = options.Verbose,
            Icons = icons,
            Fps = options.Fps,
            Timeline = timeline,
        };

        // The callbacks run only once the world is there.
        FrameDriver? driver = null;
        var worlds = composing.ContinueWith(static t => t.GetAwaiter().GetResult().World, TaskScheduler.Default);
        return Pulp.Engine.Raylib.RaylibHost.Run(worlds, log, window, new Pulp.Engine.Raylib.WindowCallbacks
        {
            ShouldQuit = _ => driver!.ShouldQuit,
            RunFrame = seconds => driver!.RunFrame(ReplayRecorder.RoundFrameTime(seconds)),
            FrameTimed = ms => driver!.ObserveWholeFrame(ms),
            Opened = w =>
            {
                driver = composing.GetAwaiter().GetResult().Driver;
                driver.HostTimesFrames = true;
                if (replay is not null)
                {
                    ReplayRuns.PlayInWindow(w, replay);
                }
                else
                {
                    w.Scenes.LoadNow(start);
                }
            },
        });
    }

    private static double MsSinceProcessStart()
    {
        try
        {
            // The system keeps the start to a hundredth of a second: good enough for the runtime's share.
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>A composed world and the driver that runs its frames.</summary>
    private sealed record Game(World World, FrameDriver Driver);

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

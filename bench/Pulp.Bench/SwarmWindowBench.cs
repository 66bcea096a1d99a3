using System.Globalization;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// The busy Arcade moment pushed to hundreds of fruit in the air, in the real window with fixed
/// steps, the pools growing in play as a round's would (or reserved first with "reserved"), and
/// the game's own frame figures: the run's <c>--stats</c> line, its longest frames and what they did.
/// Run: dotnet run -c Release --project bench/Pulp.Bench -- swarm [fruit] [frames] [WxH] [reserved]
/// </summary>
internal static class SwarmWindowBench
{
    public static int Run(string[] args)
    {
        var fruit = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        var (options, _) = FrameSamples.ForWindowRun(args.Length > 1 ? args[1..] : []);

        var reserved = args.Length > 4 && args[4] == "reserved";
        var log = new Log(TextWriter.Null);
        using var store = KeyValueStore.InMemory(log);
        var world = ArcadeWindowBench.ComposedWorld(log, store);
        var driver = new FrameDriver(world, new RunControl(), null) { HostTimesFrames = true };
        BusyArcadeMoment? moment = null;
        var code = RaylibHost.Run(world, options, new WindowCallbacks
        {
            Opened = w =>
            {
                w.Scenes.LoadNow(w.Scenes.BuildList.Resolve(ModeTable.Arcade.SceneName)!);
                moment = w.CreateObject("BusyMoment").AddComponent(new BusyArcadeMoment { Fruit = fruit, ReservePools = reserved });
            },

            // Fixed steps: the same moment whatever the frame took.
            RunFrame = _ => driver.RunFrame(HeadlessHost.DefaultFrameDelta),
            FrameTimed = driver.ObserveWholeFrame,
        });
        if (code != 0)
        {
            return code;
        }

        Console.WriteLine($"{fruit} fruit asked, {moment?.Active} in play at the last top-up, pools {(reserved ? "reserved" : "growing")}");
        Console.WriteLine(driver.StatsJson(world.Stats));
        return 0;
    }
}

/*
 * Lets the bot play seeded headless games and judges it by the slicing figures, the score and the
 * state of the scene. Most tests step a host directly, after putting the run's options into the
 * world's services and then loading a scene. One goes through the whole application instead and
 * reads its figures from the JSON it writes. The last sets up a falling banana among fruit by hand
 * to see which the bot takes first.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

public sealed class PlayerBotTests
{
    /// <summary>
    /// The run's options go into the services before the scene loads, so autoplay is already set
    /// when its objects come to life.
    /// </summary>
    private static HeadlessHost Autoplay(int scene, int seed)
    {
        var host = GameHost.Create(seed);
        host.World.Services.Set(new RunControl { Autoplay = true, Headless = true, NoAds = true });
        return host.Load(scene);
    }

    [Fact]
    public void TheBotPlaysAnArcadeRoundToItsEndThroughTheMouse()
    {
        var host = Autoplay(3, seed: 11);
        // A freeze slows the clock, so the round may take longer than its 60 s.
        var ended = host.StepUntil(() => host.Controller() is { gameIsRunning: false }, 60 * 95);
        // The wait above allows 95 s at 60 frames a second. A missing controller does not match
        // its pattern, so only a round that has really stopped ends the wait early.
        var stats = SlicingStats.Of(host.World)!;

        Assert.True(ended);
        // The floor of 1 keeps the test from passing on nothing: with no misses the bot still
        // needs 4 cuts, and with 5 misses it needs 16.
        Assert.True(stats.Cut > 3 * Math.Max(1, stats.Missed), $"cut {stats.Cut}, missed {stats.Missed}");
        Assert.True(host.Variables().ArcadeModeScore > 0);
        Assert.True(host.World.FindObjectOfType<PlayerBot>()!.SwipesMade > 10);
    }

    [Fact]
    public void TheBotHandsTheMouseBackWhenItsSceneGoes()
    {
        var host = Autoplay(2, seed: 3);
        Assert.IsType<BotInput>(host.World.Input.Source);
        host.World.Scenes.Load(3);
        host.Step();
        Assert.NotNull(host.World.FindObjectOfType<PlayerBot>());

        // The new scene's bot wraps the real source again, not the old bot.
        var source = Assert.IsType<BotInput>(host.World.Input.Source);
        Assert.IsNotType<BotInput>(source.Inner);
    }
}

public sealed class AutoplayRunTests
{
    [Fact]
    public void AnAutoplayedClassicRoundEndsTheRunAndReportsTheSlicingFigures()
    {
        var output = new StringWriter();
        // The new GUID gives each run an empty data folder, and the finally block deletes it even
        // when an assertion fails.
        var dataDir = Path.Combine(Path.GetTempPath(), "pulp-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The frame limit is ten minutes at 60 frames a second, only a backstop: the check on
            // "frames" below proves that the single round ended the run.
            var code = App.Run(new LaunchOptions { Headless = true, Autoplay = true, Scene = "2", Seed = 7, Rounds = 1, Frames = 36000, Stats = true, DataDir = dataDir }, output);
            Assert.Equal(0, code);
            // The whole output must parse as one JSON document, so any other text written to it
            // fails the test here.
            using var json = System.Text.Json.JsonDocument.Parse(output.ToString());
            var root = json.RootElement;
            Assert.True(root.GetProperty("frames").GetInt32() < 36000, "the round ended before the frame limit");
            Assert.Equal(1, root.GetProperty("roundsEnded").GetInt32());
            var cut = root.GetProperty("cut").GetInt32();
            var missed = root.GetProperty("missed").GetInt32();
            Assert.True(cut > 10 * missed, $"cut {cut}, missed {missed}");
            foreach (var name in (string[])["bombsCut", "powerUpsCut", "combos", "maxCombo", "freezes", "frenzies", "doubleScores", "slowSeconds"])
            {
                Assert.True(root.TryGetProperty(name, out _), name);
            }
        }
        finally
        {
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }
}

public sealed class PlayerBotPowerUpTests
{
    [Theory]
    [InlineData(ObjectType.FreezeBanana)]
    [InlineData(ObjectType.FrenzyBanana)]
    [InlineData(ObjectType.TwoTimesScoreBanana)]
    public void TheBotGoesForABananaBeforeTheFruitAroundIt(ObjectType kind)
    {
        var host = GameHost.Create(5);
        host.World.Services.Set(new RunControl { Autoplay = true, Headless = true });
        host.Load(GameHost.Arcade);
        host.Step();
        // A gap this long keeps the scheduler from throwing more fruit into the scene laid out
        // below.
        host.Scheduler().timeBetweenLaunches = 1e9f;
        var scene = host.World;

        // All of it comes into view in one frame, and the bot takes it in at one moment.
        scene.FindObjectOfType<PlayerBot>()!.reactionJitter = 0f;

        // Everything starts falling at once: the fruit low in the view, sooner out of it than the banana above them.
        var fruit = new List<SceneObject>();
        var pools = scene.FindWithTag(Tags.FruitPools)!.GetComponentsInChildren<ObjectPoolScript>();
        // The fruit land at x = -60, -20, 20 and 60, all at y = 5, so the banana at (30, 40) hangs
        // above the right half of the row.
        for (var i = 0; i < 4; i++)
        {
            fruit.Add(Drop(pools[i].GetPooledObject()!, new System.Numerics.Vector3(-60f + (i * 40f), 5f, 0f)));
        }

        var others = scene.FindWithTag(Tags.OtherPools)!.GetComponentsInChildren<ObjectPoolScript>();
        // The enum value is the index into the pools, so their order under the parent must match
        // ObjectType.
        var banana = Drop(others[(int)kind].GetPooledObject()!, new System.Numerics.Vector3(30f, 40f, 0f));

        // Stops as soon as anything goes inactive, whether cut or lost. The power-up count then
        // shows that the banana was cut and did not just drop out of view.
        Assert.True(host.StepUntil(() => !banana.ActiveSelf || fruit.Exists(f => !f.ActiveSelf), 60 * 5));
        Assert.False(banana.ActiveSelf);
        Assert.Equal(1, SlicingStats.Of(scene)!.PowerUpsCut);
    }

    /// <summary>
    /// Velocity is cleared after activation, so the object falls from rest whatever speed it had
    /// from the pool or got on waking.
    /// </summary>
    private static SceneObject Drop(SceneObject obj, System.Numerics.Vector3 at)
    {
        obj.Transform.Position = at;
        obj.SetActive(true);
        var body = obj.GetComponent<Rigidbody>()!;
        body.Velocity = System.Numerics.Vector3.Zero;
        return obj;
    }
}

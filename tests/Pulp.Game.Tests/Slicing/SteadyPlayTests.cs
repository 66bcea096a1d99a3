using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

/// <summary>An arcade round played by the bot: what cuts spawn is reused, and reuse shows nowhere.</summary>
public sealed class SteadyPlayTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-steady-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static HeadlessHost Arcade(int seed, bool reuse = true, bool noAds = false, KeyValueStore? store = null)
    {
        var host = GameHost.Create(seed, store: store);
        host.World.Services.Set(new RunControl { Autoplay = true, Headless = true, NoAds = noAds });
        host.World.ReuseCopies = reuse;
        return host.Load(GameHost.Arcade);
    }

    private static ObjectPoolScript BombPool(World world) => OtherPool(world, ObjectType.MinusTenBomb);

    private static ObjectPoolScript OtherPool(World world, ObjectType type) =>
        world.FindWithTag(Tags.OtherPools)!.GetComponentsInChildren<ObjectPoolScript>()[(int)type];

    /// <summary>A bomb or banana from its pool, in the middle of the view, cut at once.</summary>
    private static void CutBomb(ObjectPoolScript pool)
    {
        var bomb = pool.GetPooledObject()!;
        bomb.Transform.Position = new Vector3(0f, 10f, 0f);
        bomb.SetActive(true);
        bomb.GetComponent<DestroyBombOrPowerUp>()!.ActivateDestructionPerObjecType();
    }

    [Fact]
    public void SteadyPlayWithCutsAndABombAllocatesNothing()
    {
        var host = Arcade(seed: 11);
        var stats = SlicingStats.Of(host.World)!;
        var bombs = BombPool(host.World);

        // Warm-up: the round starts, the bot cuts, a first bomb goes off.
        host.StepSeconds(15f);
        CutBomb(bombs);
        host.StepSeconds(5f);
        var cutBefore = stats.Cut;
        var bombsBefore = stats.BombsCut;
        TypeCheckCache.Fill();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 420; i++)
        {
            if (i == 200)
            {
                CutBomb(bombs);
            }

            host.Step();
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(stats.Cut - cutBefore >= 5, $"only {stats.Cut - cutBefore} cuts in the measured frames");
        Assert.Equal(bombsBefore + 1, stats.BombsCut);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Measured after the first second, as --stats counts: the round's start, the bot's first cuts of
    /// each kind and first combos with their achievement, the powers the round throws, and the round's
    /// end with its reports (scores, history, achievements) and the menu coming in. The store is a
    /// fresh file, so the achievements, bests and the round go through the store's writer in play. With
    /// ads, the offer at the start asks for a new card in play; that run stops at the round's end,
    /// before the popups after it (the rate popup's first show lays out its text then). A round played
    /// before it in another world takes the runtime's once-a-process work (its caches) out of the
    /// figure, and the type-check cache filled to its cap keeps other tests' casts from growing it
    /// on this thread (<see cref="TypeCheckCache"/>), so the figure depends on nothing they run.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void AWholeRoundAfterItsFirstSecondAllocatesNothing(int seed, bool ads)
    {
        var tail = ads ? 0f : 3f;
        using (var warm = KeyValueStore.Open(Path.Combine(_folder, "warm"), new Log(TextWriter.Null)))
        {
            PlayToTheEnd(Arcade(seed, noAds: !ads, store: warm), tail);
        }

        using var store = KeyValueStore.Open(Path.Combine(_folder, "measured"), new Log(TextWriter.Null));
        var host = Arcade(seed, noAds: !ads, store: store);
        var world = host.World;
        var network = HouseAdNetwork.Of(world);
        host.Step(60);
        var requests = network.InterstitialLoads;
        TypeCheckCache.Fill();

        // The pictures and sounds made ahead on workers finish first, as a window's real second gives
        // them time to: on a loaded machine a worker not yet done left one to be made in play (8 KB).
        LoadingWork.WaitIdle(TimeSpan.FromSeconds(20));

        var before = GC.GetAllocatedBytesForCurrentThread();
        PlayToTheEnd(host, tail);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var effects = EffectStats.Of(world)!;
        var slicing = SlicingStats.Of(world)!;
        Assert.False(host.Controller().gameIsRunning);
        Assert.True(slicing.Combos > 0 && effects.Freezes + effects.Frenzies + effects.DoubleScores > 0,
            $"{slicing.Combos} combos, {effects.Freezes} freezes, {effects.Frenzies} frenzies, {effects.DoubleScores} double scores");
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)) && store.GetInt(Tags.experience) > 0 && store.Writer.FailingCause is null);
        Assert.Equal(ads, network.InterstitialLoads > requests);
        Assert.Equal(0, allocated);
    }

    private static void PlayToTheEnd(HeadlessHost host, float tail = 3f)
    {
        while (host.Controller().gameIsRunning && host.World.Time.GameTime < 120)
        {
            host.Step();
        }

        host.StepSeconds(tail);
    }

    [Fact]
    public void ReusedCopiesPlayTheSameRoundAsFreshOnes()
    {
        var fresh = Trace(Arcade(seed: 5, reuse: false));
        var reused = Trace(Arcade(seed: 5));

        Assert.Equal(fresh.Count, reused.Count);
        for (var f = 0; f < fresh.Count; f++)
        {
            var (a, b) = (fresh[f], reused[f]);
            Assert.True(a.Cut == b.Cut && a.Score == b.Score && a.Drawn == b.Drawn && a.Particles == b.Particles, $"frame {f}: {a} against {b}");
            Assert.True(Math.Abs(a.Where - b.Where) < 1e-3 && Math.Abs(a.Alpha - b.Alpha) < 1e-4, $"frame {f}: {a} against {b}");
        }

        Assert.True(fresh[^1].Cut > 10);
    }

    /// <summary>Per frame: the cuts and score, and what is drawn (meshes and particles, where and how opaque).</summary>
    private static List<Moment> Trace(HeadlessHost host)
    {
        var bombs = BombPool(host.World);
        var scene = RenderScene.Of(host.World);
        var trace = new List<Moment>();
        for (var f = 0; f < 1500; f++)
        {
            if (f is 700 or 1100)
            {
                CutBomb(bombs);
            }

            host.Step();
            var drawn = 0;
            var particles = 0;
            double where = 0;
            double alpha = 0;
            foreach (var m in scene.Meshes)
            {
                if (m.IsActiveAndEnabled)
                {
                    drawn++;
                    var p = m.Transform.Position;
                    where += p.X + (2.0 * p.Y) + (3.0 * p.Z);
                    alpha += m.SharedMaterial.Color.A;
                }
            }

            foreach (var ps in scene.ParticleSystems)
            {
                foreach (var p in ps.Particles)
                {
                    particles++;
                    where += p.Position.X + (2.0 * p.Position.Y);
                    alpha += p.Color.A;
                }
            }

            trace.Add(new Moment(SlicingStats.Of(host.World)!.Cut, host.Variables().ArcadeModeScore, drawn, particles, where, alpha));
        }

        return trace;
    }

    private readonly record struct Moment(int Cut, int Score, int Drawn, int Particles, double Where, double Alpha);
}

/*
 * Checks when ReplayRecorder records, what it hands over and what it costs per frame. Bot composes
 * a host that plays by itself, for rounds that must reach their end; the demo and seed tests use
 * GameHost instead. Finished rounds arrive through the RoundRecorded event, while FrameCount,
 * IsRecording and Watch show the state during play.
 */
using Pulp.Engine;
using Pulp.Game.Replays;
using Pulp.Tests;

namespace Pulp.Game.Tests;

public sealed class ReplayRecorderTests
{
    [Fact]
    public void RecordingARoundAllocatesNothingPerFrame()
    {
        var host = Bot();
        host.Load(GameHost.Arcade);
        // The first 300 frames and the cache fill come before the measurement, so one-time
        // allocations are not charged to the 900 frames counted.
        host.Step(300);
        TypeCheckCache.Fill();
        var recorder = ReplayRecorder.Of(host.World);
        var frames = recorder.FrameCount;

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(900);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(recorder.IsRecording);
        // One recorded frame for each step shows that the zero was measured while recording really
        // went on.
        Assert.Equal(frames + 900, recorder.FrameCount);
        Assert.True(SlicingStats.Of(host.World)!.Cut > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ARoundLeftBeforeItsEndIsNotRecordedAndOnePlayedToItsEndIs()
    {
        var host = Bot();
        var recorded = new List<RecordedRound>();
        // Copies the file's bytes during the event, so the list does not depend on the recorder's
        // memory staying unchanged.
        ReplayRecorder.Of(host.World).RoundRecorded += r => recorded.Add(r with { File = r.File.ToArray() });
        host.Load(GameHost.Classic);
        // Leaves Classic after 120 frames by loading Arcade over it; only the Arcade round may
        // turn up in the list.
        host.Step(120);
        host.Load(GameHost.Arcade);
        Assert.True(host.StepUntil(() => !host.Controller().gameIsRunning, 60 * 70));

        var round = Assert.Single(recorded);
        Assert.Equal((GameModes.Arcade, host.Variables().ArcadeModeScore, RoundSeeds.Of(host.World).Current), (round.Mode, round.Score, round.Seed));
        Assert.True(ReplayVerifier.Verify(round.File.Span).Matches);
    }

    [Fact]
    public void ADemoRoundIsWatchedButNotRecorded()
    {
        var host = GameHost.Create();
        host.Load(1);
        // Shortens the idle wait to one second, so the demo begins well within the 600 frames
        // allowed.
        host.World.FindObjectOfType<AttractMode>()!.idleSeconds = 1f;
        var recorder = ReplayRecorder.Of(host.World);

        Assert.True(host.StepUntil(() => recorder.Watch is not null, 600));
        host.Step(30);

        Assert.True(AttractMode.DemoIsOn(host.World));
        Assert.False(recorder.IsRecording);
        Assert.True(recorder.Watch!.Frames > 0);
    }

    [Fact]
    public void ASeedSetFromOutsideStartsTheNextRoundOnlyAndTheSameSeedThrowsTheSameRound()
    {
        static (int Seed, float Force) FirstThrow(int runSeed, int? next)
        {
            var host = GameHost.Create(seed: runSeed);
            if (next is { } n)
            {
                RoundSeeds.Of(host.World).SetNext(n);
            }

            host.Load(GameHost.Classic);
            Assert.True(host.StepUntil(() => host.Stats().Launched > 0, 600));
            // Draws one more number from the world's generator: it agrees between hosts only if
            // the generator stands at the same point after the first throw.
            return (RoundSeeds.Of(host.World).Current, host.World.Random.Range(0f, 1f));
        }

        var a = FirstThrow(1, 777);
        var b = FirstThrow(2, 777);
        var c = FirstThrow(1, null);

        Assert.Equal(777, a.Seed);
        // The runs were seeded 1 and 2, so their agreement can come only from the round seed 777.
        Assert.Equal(a, b);
        Assert.NotEqual(777, c.Seed);
    }

    private static HeadlessHost Bot()
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), 4);
        // The run control has to be among the services before Compose is called, which builds the
        // game on this world.
        host.World.Services.Set(new RunControl { Autoplay = true, NoAds = true });
        GameComposition.Compose(host.World);
        return host;
    }
}

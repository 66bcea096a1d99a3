/*
 * Runs tweens as routines on a headless host and checks which values reach the target, in which
 * frame, and how often the target hears of the end. Make supplies the host and the behaviour that
 * owns the routines, and from then on one host step is one frame of 0.025 s. A Recorder stands as
 * the target: the tween asks it for a start through Begin, sends values through Write and closes
 * with Ended. The assertions read the Recorder's lists and counts, and the world's RoutineCount to
 * see that a finished routine is gone.
 */
namespace Pulp.Engine.Tests.Animation;

public class TweenTests
{
    // A quarter of the 0.1 s duration a frame: t runs 0, 0.25, 0.5, 0.75, 1 exactly.
    private const float Frame = 0.025f;

    /// <summary>
    /// The frame length is set before the first step, as the expected values rest on it. That step
    /// is taken here so that the owner's first frame is over before a test starts a routine on it.
    /// </summary>
    private static (HeadlessHost Host, Behaviour Owner) Make()
    {
        var host = HeadlessHost.ForTests();
        host.FrameDelta = Frame;
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        host.Step();
        return (host, owner);
    }

    /// <summary>
    /// From 2 to 10 a quarter of the way is 8 * 0.25 = 2, so the start is followed by 4, 6, 8 and
    /// 10. Stopping short leaves out only the final 10; the target is still told of the end once.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 2f, 4f, 6f, 8f, 10f })]
    [InlineData(true, new[] { 2f, 4f, 6f, 8f })]
    public void WritesTheStartAtOnceThenAStepAFrameAndEndsWhenTReachesOne(bool stopShort, float[] expected)
    {
        var (host, owner) = Make();
        var target = new Recorder(2f);
        var tween = new Tween().Begin(target, 10f, 0.1f, host.World.Time);
        if (stopShort)
        {
            tween.StopShortOfEnd();
        }

        owner.StartRoutine(tween);
        // No step has run yet, so the start must be written inside StartRoutine.
        Assert.Equal([2f], target.Writes);
        // Ten frames are more than the four the tween needs, so a write or an Ended call after the
        // end would show.
        host.Step(10);

        Assert.Equal(expected, target.Writes);
        Assert.Equal(1, target.Ends);
        Assert.Equal(0, host.World.RoutineCount);
    }

    /// <summary>
    /// The host is not stepped after the start: 3 and 7 are both written inside StartRoutine, and
    /// the routine is gone when it returns. Stopping short drops the 7.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 3f, 7f })]
    [InlineData(true, new[] { 3f })]
    public void ADurationOfZeroWritesTheStartOnceAndEndsAtOnce(bool stopShort, float[] expected)
    {
        var (host, owner) = Make();
        var target = new Recorder(3f);
        var tween = new Tween().Begin(target, 7f, 0f, host.World.Time);
        if (stopShort)
        {
            tween.StopShortOfEnd();
        }

        owner.StartRoutine(tween);

        Assert.Equal(expected, target.Writes);
        Assert.Equal(0, host.World.RoutineCount);
    }

    [Fact]
    public void TheDelayComesFirstAndTheStartIsReadWhenItEnds()
    {
        var (host, owner) = Make();
        var target = new Recorder(0f);
        // The delay of 0.04 s lies between one frame (0.025) and two (0.05): the first step still
        // waits, the second begins the tween.
        owner.StartRoutine(new Tween().Begin(target, 1f, 0.1f, host.World.Time).After(0.04f));
        target.Current = 0.5f; // changed during the wait: the fade starts from here
        host.Step();
        Assert.Empty(target.Writes);

        host.Step();
        Assert.Equal([0.5f], target.Writes);
        Assert.Equal(1, target.Begins);
    }

    [Fact]
    public void AGivenStartAndACurveShapeTheValues()
    {
        var (host, owner) = Make();
        // From(0f) replaces the current value, so 100 must not turn up. The curve gives 1 - t, so
        // at t = 0.25 the value is 4 * 0.75 = 3.
        var target = new Recorder(100f);

        // The curve runs backwards: the values go from the end to the start.
        owner.StartRoutine(new Tween().Begin(target, 4f, 0.1f, host.World.Time).From(0f).Shaped(AnimationCurve.Linear(0f, 1f, 1f, 0f)));
        host.Step(10);

        Assert.Equal([4f, 3f, 2f, 1f, 0f], target.Writes);
    }

    [Fact]
    public void GameTimeStandsStillAtTimeScaleZeroAndRealTimeGoesOn()
    {
        var (host, owner) = Make();
        var game = new Recorder(0f);
        var real = new Recorder(0f);
        host.World.Time.TimeScale = 0f;
        owner.StartRoutine(new Tween().Begin(game, 1f, 0.1f, host.World.Time));
        owner.StartRoutine(new Tween().Begin(real, 1f, 0.1f, host.World.Time).OnRealTime().After(0.04f));
        // Ten frames are 0.25 s of real time, which covers the delay (over at the second frame)
        // and the 0.1 s of the tween.
        host.Step(10);

        Assert.All(game.Writes, v => Assert.Equal(0f, v));
        Assert.Equal(0, game.Ends);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], real.Writes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATargetThatIsGoneEndsTheTweenWithoutFurtherWrites(bool goneBeforeItBegins)
    {
        var (host, owner) = Make();
        // A target gone from the start answers false to Begin, so not even the start is written.
        // In the other case 0 is written before Alive is cleared, and later writes are refused.
        var target = new Recorder(0f) { Alive = !goneBeforeItBegins };
        owner.StartRoutine(new Tween().Begin(target, 1f, 0.1f, host.World.Time).After(0f));
        host.Step();
        target.Alive = false;
        host.Step(5);

        Assert.Equal(goneBeforeItBegins ? [] : [0f], target.Writes);
        Assert.Equal(1, target.Ends);
        Assert.Equal(0, host.World.RoutineCount);
    }

    [Fact]
    public void PooledTweensRunSideBySideComeBackWhenStoppedAndAllocateNothing()
    {
        var (host, owner) = Make();
        var pool = Tween.Pool(ready: 2);
        var a = new Recorder(0f);
        var b = new Recorder(0f);
        // One round takes both tweens from the pool, stops them halfway and steps on. Both have to
        // be back in the pool by the next round, or Take would have to make new ones and the byte
        // count would rise.
        void Run()
        {
            owner.StartRoutine(pool.Take().Begin(a, 1f, 0.1f, host.World.Time));
            owner.StartRoutine(pool.Take().Begin(b, -1f, 0.1f, host.World.Time).StopShortOfEnd());
            host.Step(2);
            owner.StopAllRoutines();
            host.Step(6);
        }

        Run();
        Assert.Equal(1, a.Ends);
        Assert.Equal(1, b.Ends);
        a.Writes.Clear();
        b.Writes.Clear();
        // Room for 64 values keeps the Recorder's own list from growing while bytes are counted.
        a.Writes.Capacity = 64;
        b.Writes.Capacity = 64;

        // Other tests running beside this one can grow the runtime's shared type-check table; filled first, it never grows here.
        TypeCheckCache.Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Run();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One end from the first round, which is not cleared as Writes is, and five from the
        // measured rounds. Being stopped counts as an end.
        Assert.Equal(6, a.Ends);
        Assert.Equal(15, a.Writes.Count); // three a run: the start and two frames, then stopped
    }

    private sealed class Owner : Behaviour
    {
    }

    private sealed class Recorder(float current) : ITweenTarget
    {
        public List<float> Writes { get; } = [];

        public float Current { get; set; } = current;

        public bool Alive { get; set; } = true;

        public int Begins { get; private set; }

        public int Ends { get; private set; }

        /// <summary>
        /// Counts the call even when the target is gone; the false result is what tells the tween
        /// so.
        /// </summary>
        public bool Begin(out float start)
        {
            Begins++;
            start = Current;
            return Alive;
        }

        public bool Write(float value)
        {
            if (!Alive)
            {
                return false;
            }

            Writes.Add(value);
            // A later Begin starts from the last written value: in the pooled test the second
            // round of a starts from 0.5, where the first was stopped.
            Current = value;
            return true;
        }

        public void Ended() => Ends++;
    }
}

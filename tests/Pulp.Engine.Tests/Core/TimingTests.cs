/*
 * Runs a headless world frame by frame and checks how scaled time drives fixed steps, delayed
 * calls, routines and delayed destruction. Typically a test adds a Counter component, schedules
 * work on it, advances the host and compares the counters or the trace with the frames that
 * passed. A host step lasts 1/60 second of real time, and the game clock moves by that amount
 * times the scale. xUnit builds a new instance of the class for each case, so a scale, hold or
 * pending call left by one test doesn't reach another.
 */
namespace Pulp.Engine.Tests.Core;

public class TimingTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();

    [Theory]
    [InlineData(1f, 60, 1.0)]
    [InlineData(0.5f, 60, 0.5)]
    [InlineData(0f, 60, 0.0)]
    public void GameTimeFollowsTheScale(float scale, int frames, double expected)
    {
        _host.World.Time.TimeScale = scale;
        _host.Step(frames);
        // Sixty steps at half scale give 0.5 s of game time, while real time below reaches 1 s
        // whatever the scale.
        Assert.Equal(expected, _host.World.Time.GameTime, 3);
        Assert.Equal(1.0, _host.World.Time.RealTime, 3);
    }

    // Above a scale of 1 the clamped frame holds more steps than the cap lets run (15 at 3).
    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void ALongFrameIsClampedAndPhysicsStepsAreCapped(float scale)
    {
        var counter = _host.World.CreateObject("c").AddComponent<Counter>();
        _host.Step(); // start
        _host.World.Time.TimeScale = scale;
        var before = counter.FixedSteps;

        // The 5 s frame is cut to 0.1 s before scaling, so at scale 3 the game moves 0.3 s and not
        // 15 s.
        _host.World.Frame(5f);

        Assert.Equal(0.1f, _host.World.Time.UnscaledDeltaTime);
        Assert.Equal(0.1f * scale, _host.World.Time.DeltaTime, 5);
        Assert.Equal(5, counter.FixedSteps - before);

        // What the cap left over is dropped, not caught up in the frames after.
        before = counter.FixedSteps;
        // Dividing by the scale makes the frame worth exactly one fixed step of game time, so a
        // second step here could only come from a backlog.
        _host.World.Frame(Clock.FixedDeltaTime / scale);
        Assert.Equal(1, counter.FixedSteps - before);
    }

    /// <summary>
    /// One game second takes 60 frames at full scale and 120 at half. The range of two frame counts
    /// leaves room for rounding in the summed frame times.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0f, 61)]
    [InlineData(0.5f, 1.0f, 121)]
    public void WaitSecondsAndDelayedCallsCountGameTime(float scale, float seconds, int framesUntilDone)
    {
        _host.World.Time.TimeScale = scale;
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.StartRoutine(c.WaitThenMark(seconds));
        c.Invoke(nameof(Counter.MarkZero), seconds);

        Assert.True(_host.StepUntil(() => c.ZeroMarks == 1, 1000));
        Assert.InRange(_host.World.Time.FrameCount, framesUntilDone - 1, framesUntilDone);
        // The routine may trail the delayed call by one frame at most, and the frame count below
        // must still fall in the same range.
        Assert.True(_host.StepUntil(() => c.Marks == 1, 1));
        Assert.InRange(_host.World.Time.FrameCount, framesUntilDone - 1, framesUntilDone);
    }

    [Fact]
    public void WorkQueuedWhileItsQueueRunsWaitsForTheNextPass()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Again), 0f);
        // The spawner starts a routine in each of the three frames. Those from frames 1 and 2 have
        // resumed by the end of frame 3, and the third is still waiting, hence 2.
        c.StartRoutine(c.Spawner());

        _host.Step(3);

        Assert.Equal(3, c.Marks); // a call that schedules itself with delay 0 runs once a frame
        Assert.Equal(2, c.Frames); // one started in frame n resumes in frame n + 1, not in the pass that started it
    }

    [Fact]
    public void AtTimeScaleZeroNextFrameWaitsRunButSecondsAndCallsDoNot()
    {
        // Set before anything is scheduled, so no game time at all passes for the two waits of 0.5
        // s.
        _host.World.Time.TimeScale = 0f;
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.StartRoutine(c.EveryFrame());
        c.StartRoutine(c.WaitThenMark(0.5f));
        c.Invoke(nameof(Counter.Mark), 0.5f);
        c.Invoke(nameof(Counter.MarkZero), 0f);

        _host.Step(100);

        Assert.Equal(100, c.Frames);
        Assert.Equal(0, c.Marks);
        Assert.Equal(1, c.ZeroMarks); // a delay of 0 still runs, at the next processing
    }

    [Fact]
    public void AHoldStandsGameTimeStillAndLeavesTheScaleToWhateverWasSetMeanwhile()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        _host.Step();
        // One normal frame has run by now, so the later checks measure only what the hold adds,
        // which must be nothing.
        var fixedBefore = c.FixedSteps;
        c.Invoke(nameof(Counter.Mark), 0.5f);
        var clock = _host.World.Time;
        clock.TimeScale = 0.6f;

        // Holds are counted: after two of them a single release leaves the clock standing, as the
        // second run of 60 frames shows.
        clock.Hold();
        clock.Hold();
        _host.Step(60);
        clock.TimeScale = 1f;
        clock.ReleaseHold();
        _host.Step(60);
        // Only the 1/60 s from the step before the holds has been counted.
        Assert.Equal(0.0, clock.GameTime - (1f / 60f), 5);
        Assert.Equal(0, c.Marks);
        Assert.Equal(fixedBefore, c.FixedSteps);

        clock.ReleaseHold();
        // This release has no hold left to match, and the clock must still run at its plain scale
        // afterwards.
        clock.ReleaseHold();
        // The call was due 30 frames of game time after it was made, none of which passed during
        // the hold, so 31 frames reach it. With the first step that makes 32/60 s.
        _host.Step(31);
        Assert.Equal(1, c.Marks);
        Assert.Equal(1f, clock.TimeScale);
        Assert.Equal(32.0 / 60.0, clock.GameTime, 4);
    }

    [Fact]
    public void RoutineFirstStretchRunsInsideStartAndNestedWaitResumesAfterTheChild()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.StartRoutine(c.Parent());
        // No frame has run yet: StartRoutine itself executes the body up to its first yield, and
        // the child is started while the parent's yield expression is being evaluated.
        Assert.Equal(["parent begins", "child begins"], c.Trace);

        _host.StepSeconds(0.5f);

        Assert.Equal(["parent begins", "child begins", "child ends", "parent ends"], c.Trace);
    }

    [Fact]
    public void EndOfFrameWaitResumesInTheSameFrameAfterDrawing()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.StartRoutine(c.EndOfFrameOnce());
        // A single step is enough, since the wait ends within the frame that is running and not in
        // the next one.
        _host.Step();
        Assert.Equal(1, c.Marks);
    }

    [Fact]
    public void DelayedCallsSurviveDeactivationButRoutinesDoNot()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.StartRoutine(c.EveryFrame());
        c.Invoke(nameof(Counter.Mark), 0.2f);
        c.InvokeRepeating(nameof(Counter.MarkZero), 0.1f, 0.1f);
        _host.Step();

        // One frame has run, so the routine has counted once; deactivation ends it there and the
        // count stays at 1.
        c.SceneObject.SetActive(false);
        _host.StepSeconds(0.55f);

        Assert.Equal(1, c.Frames);
        Assert.Equal(1, c.Marks);
        // About 0.567 s have passed in all, which covers the repeats due at 0.1, 0.2, 0.3, 0.4 and
        // 0.5 s.
        Assert.Equal(5, c.ZeroMarks);
        Assert.True(c.IsInvoking(nameof(Counter.MarkZero)));
        Assert.False(c.IsInvoking(nameof(Counter.Mark)));
    }

    [Fact]
    public void DestructionEndsDelayedAndRepeatingCalls()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Mark), 0.5f);
        c.InvokeRepeating(nameof(Counter.MarkZero), 0.1f, 0.1f);
        // Long enough for the repeating call to have begun, but short of the 0.5 s at which the
        // single call is due.
        _host.StepSeconds(0.25f);
        var zeroMarks = c.ZeroMarks;

        _host.World.Destroy(c.SceneObject);
        _host.StepSeconds(1f);

        Assert.Equal(0, c.Marks);
        Assert.Equal(zeroMarks, c.ZeroMarks);
        // The entries must be gone from the world's list, not merely skipped when they come due.
        Assert.Equal(0, _host.World.InvokeCount);
    }

    [Fact]
    public void CancelByNameLeavesTheOthers()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        c.Invoke(nameof(Counter.Mark), 0.1f);
        c.Invoke(nameof(Counter.MarkZero), 0.1f);
        // Both calls share an owner and a due time, so the name alone decides which is dropped.
        c.CancelInvoke(nameof(Counter.Mark));
        _host.StepSeconds(0.2f);
        Assert.Equal((0, 1), (c.Marks, c.ZeroMarks));
    }

    [Fact]
    public void SchedulingAnUnknownNameFailsAtOnceWithTheName()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        // The exception comes from the scheduling call, with no frame stepped, so a misspelt name
        // shows up where it was written and not a second later.
        var ex = Assert.Throws<MissingMethodException>(() => c.Invoke("NoSuchMethod", 1f));
        Assert.Contains("NoSuchMethod", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStaleHandleCannotStopANewerRoutineInTheSameSlot()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        var first = c.StartRoutine(c.WaitThenMark(0.01f));
        _host.Step(2); // first finishes, its slot is free
        c.StartRoutine(c.EveryFrame());

        // The handle belongs to the finished routine. If it were matched by slot alone, this would
        // stop EveryFrame and the count below would stay at 0.
        c.StopRoutine(first);
        _host.Step(3);

        Assert.Equal(3, c.Frames);
    }

    /// <summary>Slots freed earlier are reused: the order of two routines due together must still be the order they began.</summary>
    [Fact]
    public void RoutinesDueInOneFrameResumeInTheOrderTheyBeganWhicheverSlotsWereFree()
    {
        var c = _host.World.CreateObject("c").AddComponent<Counter>();
        var a = c.StartRoutine(c.WaitThenMark(5f));
        var b = c.StartRoutine(c.WaitThenMark(5f));
        c.StopRoutine(a);
        c.StopRoutine(b);

        // The first lands in the slot behind the one the second takes: both freed just now.
        c.StartRoutine(c.WaitThenNote(0.5f, "first"));
        c.StartRoutine(c.WaitThenNote(0.5f, "second"));
        c.StartRoutine(c.WaitThenNote(0.5f, "third"));
        _host.StepSeconds(0.6f);

        Assert.Equal(["first", "second", "third"], c.Trace);
    }

    [Fact]
    public void ASceneStartsItsFixedStepsAfreshWithNothingLeftOverFromTheSceneBefore()
    {
        _host.World.Scenes.BuildList = new BuildList().Add("One", w => w.CreateObject("Floor")).Add("Two", w => w.CreateObject("Counter").AddComponent<Counter>());
        _host.Load("One");

        // Three quarters of a step left over when the scene changes.
        _host.World.Frame(Clock.FixedDeltaTime * 1.75f);
        _host.Load("Two");
        var counter = _host.World.FindObjectOfType<Counter>()!;
        // A frame of zero length passes first, adding no time toward a fixed step.
        _host.World.Frame(0f);

        // Half a step in the new scene runs none, as in a scene that began the run.
        _host.World.Frame(Clock.FixedDeltaTime * 0.5f);
        // A remainder of 0.75 carried over from the old scene would make 1.25 steps here and run
        // one too early.
        Assert.Equal(0, counter.FixedSteps);
        _host.World.Frame(Clock.FixedDeltaTime * 0.5f);
        Assert.Equal(1, counter.FixedSteps);
    }

    [Fact]
    public void DestroyAfterADelayCountsGameTime()
    {
        var obj = _host.World.CreateObject("doomed");
        _host.World.Time.TimeScale = 0.5f;
        _host.World.Destroy(obj, 1f);
        // At half scale 1.5 s is 0.75 s of game time, short of the delay of 1 s; the further 0.6 s
        // brings it to 1.05 s.
        _host.StepSeconds(1.5f);
        Assert.False(obj.IsDestroyed);
        _host.StepSeconds(0.6f);
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Records which callbacks ran and how often. Marks and ZeroMarks are separate so that a test
    /// can have two delayed calls pending and tell which one fired.
    /// </summary>
    internal sealed class Counter : Behaviour
    {
        public int FixedSteps { get; private set; }

        public int Frames { get; private set; }

        public int Marks { get; private set; }

        public int ZeroMarks { get; private set; }

        public List<string> Trace { get; } = [];

        public void Mark() => Marks++;

        public void MarkZero() => ZeroMarks++;

        /// <summary>
        /// Schedules itself from inside its own call, which would never end if the queue also took
        /// entries added during the pass.
        /// </summary>
        public void Again()
        {
            Marks++;
            Invoke(nameof(Again), 0f);
        }

        public IEnumerator<Wait> Spawner()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                StartRoutine(Once());
            }
        }

        /// <summary>
        /// Frames grows only on resumption, so it counts routines that finished and not those
        /// merely started.
        /// </summary>
        public IEnumerator<Wait> Once()
        {
            yield return Wait.NextFrame;
            Frames++;
        }

        public IEnumerator<Wait> WaitThenMark(float seconds)
        {
            yield return Wait.Seconds(seconds);
            Marks++;
        }

        public IEnumerator<Wait> WaitThenNote(float seconds, string note)
        {
            yield return Wait.Seconds(seconds);
            Trace.Add(note);
        }

        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Frames++;
            }
        }

        public IEnumerator<Wait> EndOfFrameOnce()
        {
            yield return Wait.EndOfFrame;
            Marks++;
        }

        public IEnumerator<Wait> Parent()
        {
            Trace.Add("parent begins");
            // StartRoutine runs the child's first stretch before Wait.For receives the handle,
            // which is why the child begins ahead of the parent's wait.
            yield return Wait.For(StartRoutine(Child()));
            Trace.Add("parent ends");
        }

        protected internal override void FixedUpdate() => FixedSteps++;

        private IEnumerator<Wait> Child()
        {
            Trace.Add("child begins");
            yield return Wait.Seconds(0.2f);
            Trace.Add("child ends");
        }
    }
}

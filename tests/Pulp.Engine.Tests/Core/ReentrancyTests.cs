/*
 * Checks that the engine copes with callbacks that move, destroy or reactivate objects, or start
 * routines, in the middle of its own walk over them. Small behaviours at the end of the class each
 * make one such change from one callback, and recorders show what the other components were told.
 * Where a test clears the journal after building, it drops the Awake and OnEnable lines that
 * AddComponent wrote. The order in which children and components are added matters, because it
 * decides what the walk has still to reach when the change happens.
 */
namespace Pulp.Engine.Tests.Core;

/// <summary>Callbacks that change the hierarchy while the engine is walking it.</summary>
public class ReentrancyTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    private readonly List<string> _journal = [];

    private World World => _host.World;

    [Fact]
    public void AChildLeavingDuringDeactivationDoesNotHideItsNextSibling()
    {
        var parent = World.CreateObject("parent");
        var leaver = World.CreateObject("leaver", parent.Transform);
        // The leaver comes first, so it drops out of the child list while the walk stands on it. A
        // walk by live index would then skip next, which has moved into its place.
        leaver.AddComponent<LeaveOnDisable>();
        var next = World.CreateObject("next", parent.Transform);
        next.AddComponent(new Recorder { Journal = _journal, Label = "next" });
        _journal.Clear();

        parent.SetActive(false);

        Assert.Equal(["next.OnDisable"], _journal);
        Assert.False(next.ActiveInHierarchy);
        // Now a root, it no longer has an inactive parent, and its own flag was never cleared.
        Assert.True(leaver.ActiveInHierarchy);
        Assert.Null(leaver.Transform.Parent);
    }

    [Fact]
    public void AnObjectDestroyedFromItsOwnOnDisableIsDestroyedOnce()
    {
        var obj = World.CreateObject("obj");
        obj.AddComponent(new Recorder { Journal = _journal });
        // Makes DestroyImmediate call itself for the same object: the outer call disables the
        // components, and this one's OnDisable asks again. The nested request must not repeat any
        // callback.
        obj.AddComponent(new DestroyOnDisable { Target = obj });
        _journal.Clear();

        World.DestroyImmediate(obj);

        Assert.Equal(["r.OnDisable", "r.OnDestroy"], _journal);
        Assert.Empty(World.Roots);
    }

    [Fact]
    public void ATreeDestroyedWhileSwitchingOffStillTellsEveryComponentItIsDisabled()
    {
        var parent = World.CreateObject("parent");
        var first = World.CreateObject("first", parent.Transform);
        // The first child destroys the whole tree before the deactivation has reached second. That
        // object must still get OnDisable ahead of OnDestroy, and each just once.
        first.AddComponent(new DestroyOnDisable { Target = parent });
        var second = World.CreateObject("second", parent.Transform);
        second.AddComponent(new Recorder { Journal = _journal });
        _journal.Clear();

        parent.SetActive(false);

        Assert.True(second.IsDestroyed);
        Assert.Equal(["r.OnDisable", "r.OnDestroy"], _journal);
    }

    [Fact]
    public void ADyingObjectCannotMoveItselfOutButItsParentMayReleaseALiveChild()
    {
        var parent = World.CreateObject("parent");
        var child = World.CreateObject("child", parent.Transform);
        // Its OnDestroy tries to leave the parent when the child is already dying. The move must
        // not save it or leave it behind among the roots.
        child.AddComponent<LeaveOnDestroy>();

        World.DestroyImmediate(parent);

        Assert.True(child.IsDestroyed);
        Assert.Empty(World.Roots);

        // A parent may still hand a live child to the world as it dies.
        var dying = World.CreateObject("dying");
        var trail = World.CreateObject("trail", dying.Transform);
        trail.AddComponent(new Recorder { Journal = _journal });
        dying.AddComponent(new ReleaseChildOnDestroy { Child = trail });
        _journal.Clear();

        World.DestroyImmediate(dying);

        Assert.False(trail.IsDestroyed);
        Assert.True(trail.ActiveInHierarchy);
        Assert.Equal([trail], World.Roots);
        // The trail is disabled along with the dying tree, then released by its parent's OnDestroy
        // and enabled again as a root. It was awake already, so no second Awake comes.
        Assert.Equal(["r.OnDisable", "r.OnEnable"], _journal);
    }

    [Fact]
    public void ARoutineStartedInUpdateWaitsForTheNextFrame()
    {
        var starter = World.CreateObject("s").AddComponent<StartsInUpdate>();
        // Update starts the routine in this frame, and it runs to its first yield. The zero below
        // shows that the same frame does not resume it as well.
        _host.Step();
        Assert.Equal(0, starter.Resumes);
        _host.Step();
        Assert.Equal(1, starter.Resumes);
    }

    [Fact]
    public void ReactivatingFromOnDisableLeavesEveryComponentEnabledOnce()
    {
        var obj = World.CreateObject("obj");
        // Added ahead of the recorder, so the object is active again before the switch-off reaches
        // the recorder.
        obj.AddComponent(new Reactivate());
        obj.AddComponent(new Recorder { Journal = _journal });
        _journal.Clear();

        obj.SetActive(false);

        Assert.True(obj.ActiveInHierarchy);
        Assert.Empty(_journal); // never told it was disabled, so never told again it is enabled

        // The behaviour reactivates only once, so this time the object stays off and the recorder
        // hears of it.
        obj.SetActive(false);
        Assert.Equal(["r.OnDisable"], _journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectSwitchedOffInAwakeWakesItsOtherComponentsOnlyWhenActivated(bool templateCopy)
    {
        SceneObject obj;
        if (templateCopy)
        {
            // In a template copy, waking starts after the factory has returned, so both components
            // are attached when the first one switches the object off.
            obj = World.Instantiate(new Template("t", w =>
            {
                var o = w.CreateObject("copy");
                o.AddComponent<HideInAwake>();
                o.AddComponent(new Recorder { Journal = _journal });
                return o;
            }));
        }
        else
        {
            obj = World.CreateObject("obj");
            // Gives the direct build the same starting point: with the object off, both components
            // are attached before SetActive(true) begins to wake them in order.
            obj.SetActive(false);
            obj.AddComponent<HideInAwake>();
            obj.AddComponent(new Recorder { Journal = _journal });
            obj.SetActive(true);
        }

        Assert.False(obj.ActiveSelf);
        Assert.Empty(_journal);

        // The hiding component has had its Awake and does not get another, so the object stays on
        // and the recorder wakes at last.
        obj.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], _journal);
    }

    private sealed class HideInAwake : Behaviour
    {
        protected internal override void Awake() => SceneObject.SetActive(false);
    }

    /// <summary>
    /// Child has to be set before the owner dies, since OnDestroy uses it without a null check.
    /// </summary>
    private sealed class ReleaseChildOnDestroy : Behaviour
    {
        public SceneObject? Child { get; set; }

        protected internal override void OnDestroy() => Child!.Transform.SetParent(null);
    }

    private sealed class LeaveOnDestroy : Behaviour
    {
        protected internal override void OnDestroy() => Transform.SetParent(null);
    }

    private sealed class LeaveOnDisable : Behaviour
    {
        protected internal override void OnDisable() => Transform.SetParent(null);
    }

    private sealed class DestroyOnDisable : Behaviour
    {
        public SceneObject? Target { get; set; }

        protected internal override void OnDisable() => World.DestroyImmediate(Target!);
    }

    private sealed class Reactivate : Behaviour
    {
        /// <summary>
        /// Limits the reactivation to the first OnDisable; otherwise the object could never be
        /// switched off.
        /// </summary>
        private bool _done;

        protected internal override void OnDisable()
        {
            if (!_done)
            {
                _done = true;
                SceneObject.SetActive(true);
            }
        }
    }

    private sealed class StartsInUpdate : Behaviour
    {
        /// <summary>
        /// Keeps the number of routines at one, so that Resumes counts the frames in which that
        /// routine went on.
        /// </summary>
        private bool _started;

        public int Resumes { get; private set; }

        protected internal override void Update()
        {
            if (!_started)
            {
                _started = true;
                StartRoutine(Resume());
            }
        }

        private IEnumerator<Wait> Resume()
        {
            yield return Wait.NextFrame;
            Resumes++;
        }
    }
}

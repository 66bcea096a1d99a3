/*
 * Checks when behaviour callbacks run and how the object tree answers lookups and changes of
 * parent. Recorders append each callback to the shared _journal as a label and a name, "r" where
 * no label is given. CallbacksComeInOrder cuts the journal into phases, one for each action or
 * host step, and compares them as one text; the other tests read the journal, the components or
 * the transforms directly. xUnit makes a new instance of the class for each test case, so _host
 * and _journal start fresh.
 */
namespace Pulp.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    private readonly List<string> _journal = [];

    private World World => _host.World;

    /// <summary>
    /// Phases are parted by " | " and "-" is a phase without callbacks; the first is the creation,
    /// the second the first step. In "destroyed" the third phase still holds an Update, because
    /// Destroy takes effect only later in the step. In "reactivated" neither Awake nor Start comes
    /// a second time.
    /// </summary>
    [Theory]
    [InlineData("created active", "r.Awake r.OnEnable | r.Start r.Update")]
    [InlineData("created inactive", "- | -")]
    [InlineData("activated later", "- | - | - | r.Awake r.OnEnable | r.Start r.Update")]
    [InlineData("deactivated", "r.Awake r.OnEnable | r.Start r.Update | r.OnDisable | -")]
    [InlineData("reactivated", "r.Awake r.OnEnable | r.Start r.Update | r.OnDisable | - | r.OnEnable | r.Update")]
    [InlineData("destroyed", "r.Awake r.OnEnable | r.Start r.Update | r.Update r.OnDisable r.OnDestroy | -")]
    [InlineData("parent deactivated", "r.Awake r.OnEnable | r.Start r.Update | r.OnDisable | -")]
    [InlineData("template copy", "r.Awake r.OnEnable | r.Start r.Update")]
    [InlineData("enabled later", "r.Awake | - | - | r.OnEnable | r.Start r.Update")]
    [InlineData("inactive template copy", "- | - | - | r.Awake r.OnEnable | r.Start r.Update")]
    public void CallbacksComeInOrder(string scenario, string expected)
    {
        var phases = new List<string>();
        // Closes a phase: what was journalled since the last call becomes its text. The journal is
        // then emptied, or each phase would repeat the ones before it.
        void Mark()
        {
            phases.Add(_journal.Count == 0 ? "-" : string.Join(' ', _journal));
            _journal.Clear();
        }

        SceneObject obj;
        SceneObject? parent = null;
        switch (scenario)
        {
            case "template copy":
            case "inactive template copy":
                var active = scenario == "template copy";
                var template = new Template("t", w =>
                {
                    var o = w.CreateObject("copy");
                    o.AddComponent(new Recorder { Journal = _journal });
                    // The recorder is added while the copy is still active, yet the inactive case
                    // expects no Awake: a copy wakes only after the template's callback has
                    // returned.
                    o.SetActive(active);
                    return o;
                });
                obj = World.Instantiate(template);
                break;
            case "parent deactivated":
                parent = World.CreateObject("parent");
                obj = World.CreateObject("child", parent.Transform);
                obj.AddComponent(new Recorder { Journal = _journal });
                break;
            case "enabled later":
                obj = World.CreateObject("obj");
                // Disabled before it is added, so Awake runs at creation but OnEnable and Start
                // wait for Enabled.
                obj.AddComponent(new Recorder { Journal = _journal, Enabled = false });
                break;
            case "created inactive":
            case "activated later":
                obj = World.CreateObject("obj");
                // Must come before AddComponent: on an active object the recorder would wake at
                // once.
                obj.SetActive(false);
                obj.AddComponent(new Recorder { Journal = _journal });
                break;
            default:
                obj = World.CreateObject("obj");
                obj.AddComponent(new Recorder { Journal = _journal });
                break;
        }

        Mark();
        _host.Step();
        Mark();

        // "created active", "created inactive" and "template copy" have no case here and end with
        // the two phases already marked.
        switch (scenario)
        {
            case "enabled later":
                _host.Step();
                Mark();
                // OnEnable answers at once and fills a phase of its own, while Start waits for the
                // next step.
                obj.GetComponent<Recorder>()!.Enabled = true;
                Mark();
                _host.Step();
                Mark();
                break;
            case "activated later":
            case "inactive template copy":
                _host.Step();
                Mark();
                obj.SetActive(true);
                Mark();
                _host.Step();
                Mark();
                break;
            case "deactivated":
            case "reactivated":
                obj.SetActive(false);
                Mark();
                _host.Step();
                Mark();
                if (scenario == "reactivated")
                {
                    obj.SetActive(true);
                    Mark();
                    _host.Step();
                    Mark();
                }

                break;
            case "destroyed":
                World.Destroy(obj);
                _host.Step();
                Mark();
                _host.Step();
                Mark();
                Assert.True(obj.IsDestroyed);
                break;
            case "parent deactivated":
                parent!.SetActive(false);
                Mark();
                _host.Step();
                Mark();
                // The child keeps its own flag; only its state in the hierarchy follows the
                // parent.
                Assert.True(obj.ActiveSelf);
                Assert.False(obj.ActiveInHierarchy);
                break;
        }

        Assert.Equal(expected, string.Join(" | ", phases));
    }

    [Fact]
    public void ComponentsOfACopyFindEachOtherInAwake()
    {
        var template = new Template("pair", w =>
        {
            var o = w.CreateObject("pair");
            // Seeker comes before Recorder, so its Awake can find the Recorder only if the whole
            // object is built before anything wakes.
            o.AddComponent<Seeker>();
            o.AddComponent<Recorder>();
            return o;
        });

        var copy = World.Instantiate(template);

        Assert.NotNull(copy.GetComponent<Seeker>()!.FoundInAwake);
    }

    [Fact]
    public void StartRunsWhenAPooledCopyIsFirstHandedOut()
    {
        var obj = World.CreateObject("pooled");
        obj.SetActive(false);
        obj.AddComponent(new Recorder { Journal = _journal });
        // Steps taken while inactive must leave no trace: the object wakes on activation and
        // starts in the step after it, just as a new one would.
        _host.Step(5);
        Assert.Empty(_journal);

        obj.SetActive(true);
        _host.Step();

        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update"], _journal);
    }

    [Fact]
    public void LookupsSeeActiveObjectsInHierarchyOrder()
    {
        var a = World.CreateObject("a");
        a.Tag = "T";
        var b = World.CreateObject("b");
        var b1 = World.CreateObject("b1", b.Transform);
        b1.Tag = "T";
        var c = World.CreateObject("c");
        c.Tag = "T";
        var hidden = World.CreateObject("hidden", b.Transform);
        hidden.Tag = "T";
        // hidden carries the tag T but is inactive, so the lookups below must leave it out.
        hidden.SetActive(false);

        Assert.Equal(["a", "b1", "c"], World.FindAllWithTag("T").ConvertAll(o => o.Name));
        var other = World.CreateObject("other", b.Transform);
        other.Tag = "U";
        List<SceneObject> ts = [], us = [];
        // One call fills both lists, and the list for T must match what FindAllWithTag gives.
        World.FindAllWithTags("T", ts, "U", us);
        Assert.Equal(["a", "b1", "c"], ts.ConvertAll(o => o.Name));
        Assert.Equal(["other"], us.ConvertAll(o => o.Name));
        a.SetActive(false);
        // With a inactive, b1 is the next T in hierarchy order.
        Assert.Same(b1, World.FindWithTag("T"));
    }

    [Fact]
    public void SetParentKeepsWorldPose()
    {
        var parent = World.CreateObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new System.Numerics.Vector3(0, 0, 90);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var child = World.CreateObject("c");
        // The child sits 4 above the parent. Turned by 90 degrees, the parent's X axis points up,
        // and its scale is 2, so the local X becomes 4 / 2 = 2 while the world position stays.
        child.Transform.Position = new System.Numerics.Vector3(10, 4, 0);

        child.Transform.SetParent(parent.Transform);

        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.Equal(4f, child.Transform.Position.Y, 4);
        Assert.Equal(2f, child.Transform.LocalPosition.X, 4); // rotated 90° and halved
        Assert.Equal(0, child.Transform.SiblingIndex);
    }

    private sealed class Seeker : Behaviour
    {
        public Recorder? FoundInAwake { get; private set; }

        protected internal override void Awake() => FoundInAwake = GetComponent<Recorder>();
    }
}

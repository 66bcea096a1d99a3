/*
 * Checks when physics reports that a trigger and another collider begin to overlap, and to whom.
 * Objects carry a Listener that writes "receiver<other" into one shared journal, so a test can
 * compare which reports came and in what order. Fruit makes a solid collider with a body and Zone
 * a trigger without one, the basic pair that fires. Most tests advance time through the host; the
 * sweep and teleport tests call Step and then DispatchTriggers themselves, in that order, to look
 * at exactly one step.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();
    /// <summary>
    /// One list for the listeners of a test, so entries from different objects keep their order
    /// relative to each other.
    /// </summary>
    private readonly List<string> _journal = [];

    private World World => _host.World;

    [Fact]
    public void PairFiresOncePerOverlapOnBothSides()
    {
        var fruit = Fruit("fruit", Vector3.Zero);
        var zone = Zone("zone", Vector3.Zero);

        // Half a second spans many steps with the pair still overlapping, yet each side may hear
        // of it only once.
        _host.StepSeconds(0.5f);

        Assert.Equal(["fruit<zone", "zone<fruit"], _journal);
        Assert.Equal(1, fruit.GetComponent<Listener>()!.Count);
        Assert.Equal(1, zone.GetComponent<Listener>()!.Count);
    }

    [Theory]
    [InlineData("deactivate zone")]
    [InlineData("deactivate fruit")]
    [InlineData("disable zone collider")]
    [InlineData("disable fruit collider")]
    public void PairFiresAgainAfterReactivation(string how)
    {
        var fruit = Fruit("fruit", Vector3.Zero);
        var zone = Zone("zone", Vector3.Zero);
        _host.StepSeconds(0.1f);
        // Drops the reports of the first overlap, so that only those caused by the toggle are
        // compared.
        _journal.Clear();

        // Off and on again between two steps still counts as a new overlap.
        Action<bool> toggle = how switch
        {
            "deactivate zone" => zone.SetActive,
            "deactivate fruit" => fruit.SetActive,
            "disable zone collider" => on => zone.GetComponent<Collider>()!.Enabled = on,
            _ => on => fruit.GetComponent<Collider>()!.Enabled = on,
        };
        // Nothing moves and no step runs while the object is off. Comparing overlaps from step to
        // step would find no difference, so the switching itself has to make physics forget the
        // pair.
        toggle(false);
        toggle(true);
        _host.StepSeconds(0.1f);

        Assert.Equal(["fruit<zone", "zone<fruit"], _journal);
    }

    [Fact]
    public void PairHeldInactiveAcrossStepsFiresOnReturn()
    {
        var fruit = Fruit("fruit", Vector3.Zero);
        Zone("zone", Vector3.Zero);
        _host.StepSeconds(0.1f);
        // Unlike the quick toggle, steps do run here while the fruit is inactive, and the pair
        // must still count as new on return.
        fruit.SetActive(false);
        _host.StepSeconds(0.1f);
        _journal.Clear();

        fruit.SetActive(true);
        _host.StepSeconds(0.1f);

        Assert.Equal(["fruit<zone", "zone<fruit"], _journal);
    }

    [Fact]
    public void PairFiresAgainAfterLeavingAndComingBack()
    {
        var fruit = Fruit("fruit", Vector3.Zero);
        Zone("zone", Vector3.Zero);
        _host.StepSeconds(0.1f);
        // At 50 units the fruit is far outside the zone's radius of 1, and without gravity it
        // stays where it is put.
        fruit.Transform.Position = new Vector3(50f, 0f, 0f);
        _host.StepSeconds(0.1f);
        _journal.Clear();

        fruit.Transform.Position = Vector3.Zero;
        _host.StepSeconds(0.1f);

        Assert.Equal(2, _journal.Count);
    }

    [Fact]
    public void TwoStaticCollidersNeverFire()
    {
        // Both zones are triggers in the same place, but neither has a body, and a pair needs at
        // least one.
        Zone("a", Vector3.Zero);
        Zone("b", Vector3.Zero);

        _host.StepSeconds(0.2f);

        Assert.Empty(_journal);
    }

    [Fact]
    public void TwoSolidCollidersDoNotFire()
    {
        Fruit("fruit", Vector3.Zero);
        var solid = Zone("wall", Vector3.Zero);
        // The fruit brings a body, so the missing trigger is the only reason for silence.
        solid.GetComponent<Collider>()!.IsTrigger = false;

        _host.StepSeconds(0.2f);

        Assert.Empty(_journal);
    }

    [Fact]
    public void ColliderOnAChildAlsoTellsTheBodysObject()
    {
        // A blade: the body on the slicer, the trigger on its child.
        var slicer = World.CreateObject("slicer");
        // This is the only body in the test; the fruit has just a collider, so a kinematic body is
        // enough for the pair to fire.
        slicer.AddComponent<Rigidbody>().IsKinematic = true;
        slicer.AddComponent(new Listener { Journal = _journal, Label = "slicer" });
        var blade = slicer.CreateChild("blade");
        var trigger = blade.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        blade.AddComponent(new Listener { Journal = _journal, Label = "blade" });
        var fruit = World.CreateObject("fruit");
        fruit.AddComponent<SphereCollider>();
        fruit.AddComponent(new Listener { Journal = _journal, Label = "fruit" });

        _host.StepSeconds(0.1f);

        // The collider's own object hears first, then the object with its body, then the other
        // side. The fruit is told of "blade", the object holding the collider, and not of
        // "slicer".
        Assert.Equal(["blade<fruit", "slicer<fruit", "fruit<blade"], _journal);
        Assert.Same(trigger, fruit.GetComponent<Listener>()!.Last);
    }

    [Fact]
    public void DetachedChildColliderLeavesItsBody()
    {
        var parent = World.CreateObject("debris");
        parent.AddComponent<Rigidbody>().UseGravity = false;
        var piece = parent.CreateChild("piece");
        var collider = piece.AddComponent<SphereCollider>();
        // The collider finds the body on its parent at once, before any step has run.
        Assert.Same(parent.GetComponent<Rigidbody>(), collider.AttachedRigidbody);

        // Without its parent the piece has no body and counts as static, so against the static
        // zone nothing may fire. The zone's listener would record it if the piece still belonged
        // to the body.
        piece.Transform.SetParent(null);
        Zone("zone", Vector3.Zero);
        _host.StepSeconds(0.1f);

        Assert.Null(collider.AttachedRigidbody);
        Assert.Empty(_journal);
    }

    [Fact]
    public void CollidersOfOneBodyIgnoreEachOther()
    {
        var obj = Fruit("fruit", Vector3.Zero);
        var child = obj.CreateChild("part");
        // Solid sphere and trigger overlap completely and a body is present, so only belonging to
        // the same body keeps this pair quiet.
        child.AddComponent<SphereCollider>().IsTrigger = true;

        _host.StepSeconds(0.2f);

        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData("sphere", 0.4f, true)]
    [InlineData("sphere", 0.6f, false)]
    [InlineData("capsule", 0.4f, true)]
    [InlineData("capsule", 0.6f, false)]
    [InlineData("box", 0.4f, true)]
    [InlineData("box", 0.6f, false)]
    public void KinematicSweepFiresForAFruitCrossedBetweenTwoSteps(string shape, float offset, bool fires)
    {
        var blade = World.CreateObject("blade");
        blade.Transform.Position = new Vector3(-60f, 0f, 0f);
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        blade.AddComponent<SphereCollider>().IsTrigger = true;
        blade.AddComponent(new Listener { Journal = _journal, Label = "blade" });

        // A fruit whose surface lies 0.4 or 0.6 from the line of the blade's centre; the blade's radius is 0.5.
        var fruit = World.CreateObject("fruit");
        fruit.AddComponent(new Listener { Journal = _journal, Label = "fruit" });
        switch (shape)
        {
            case "sphere":
                // The fruit's own radius is added, so its lowest point is at the offset. With 0.4
                // the centres pass at 0.9, less than the radii's sum of 1, and it fires; with 0.6
                // they pass at 1.1 and it does not.
                fruit.Transform.Position = new Vector3(0f, offset + 0.5f, 0f);
                fruit.AddComponent<SphereCollider>().Radius = 0.5f;
                break;
            case "capsule":
                // Half the height of 4 lifts the upright capsule so that its lower tip lies at the
                // offset.
                fruit.Transform.Position = new Vector3(0f, offset + 2f, 0f);
                fruit.AddComponent<CapsuleCollider>().Height = 4f;
                break;
            default:
                fruit.Transform.Position = new Vector3(0f, offset + 0.5f, 0f);
                fruit.AddComponent<BoxCollider>();
                break;
        }

        // These steps settle the blade at x = -60, the start of the path swept below.
        _host.StepSeconds(0.1f);

        // The move is only carried out by the next step. It covers 120 units at once, so neither
        // end of it touches the fruit and only the path between can fire.
        body.MovePosition(new Vector3(60f, 0f, 0f));
        World.Physics.Step(Clock.FixedDeltaTime);
        // Step finds the overlaps and DispatchTriggers delivers them to the listeners; without
        // this call the journal would stay empty.
        World.Physics.DispatchTriggers();

        Assert.Equal(new Vector3(60f, 0f, 0f), blade.Transform.Position);
        Assert.Equal(fires ? ["blade<fruit", "fruit<blade"] : [], _journal);
    }

    [Fact]
    public void TeleportDoesNotSweep()
    {
        var blade = World.CreateObject("blade");
        blade.Transform.Position = new Vector3(-60f, 0f, 0f);
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        blade.AddComponent<SphereCollider>().IsTrigger = true;
        // A solid sphere right on the straight line between the two positions: a sweep would hit
        // it, and its listener would write the entry.
        Zone("fruit", Vector3.Zero, radius: 0.5f, trigger: false);
        _host.StepSeconds(0.1f);

        // Writing the transform, instead of calling MovePosition, is what makes this a teleport.
        blade.Transform.Position = new Vector3(60f, 0f, 0f);
        World.Physics.Step(Clock.FixedDeltaTime);
        World.Physics.DispatchTriggers();

        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("box")]
    public void SweptCapsuleAndBoxBladesFire(string shape)
    {
        var blade = World.CreateObject("blade");
        blade.Transform.Position = new Vector3(-60f, 0f, 0f);
        var body = blade.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        Collider c = shape == "capsule"
            ? blade.AddComponent<CapsuleCollider>()
            : blade.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        blade.AddComponent(new Listener { Journal = _journal, Label = "blade" });
        var target = World.CreateObject("fruit");
        target.Transform.Position = new Vector3(0f, 5f, 0f);
        // The box reaches down to y = 5 - 4.75 = 0.25, inside the blade's half width of 0.5. It is
        // only 0.2 wide along the path, so a blade jumping 120 units meets it only by sweeping.
        target.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 9.5f, 0.2f);
        _host.StepSeconds(0.1f);

        body.MovePosition(new Vector3(60f, 0f, 0f));
        World.Physics.Step(Clock.FixedDeltaTime);
        World.Physics.DispatchTriggers();

        // The target has no listener, so only the blade's side appears.
        Assert.Equal(["blade<fruit"], _journal);
    }

    [Fact]
    public void ReceiverSwitchedOffByAnEarlierReportHearsNoMore()
    {
        // Two zones overlap one fruit; the first report deactivates the fruit.
        var fruit = Fruit("fruit", Vector3.Zero);
        // The fruit deactivates itself while handling its first report, when the pair with the
        // second zone is already due.
        fruit.GetComponent<Listener>()!.DeactivateSelf = true;
        Zone("zone1", Vector3.Zero);
        Zone("zone2", Vector3.Zero);

        _host.StepSeconds(0.1f);

        // The first pair is still told to both sides, although the fruit is off by the time zone1
        // hears. The second pair is dropped for both, so zone2 stays silent too.
        Assert.Equal(["fruit<zone1", "zone1<fruit"], _journal);
    }

    /// <summary>
    /// Gravity is off so that the fruit stays in place however long a test steps. Its collider is
    /// solid, so it fires only against a trigger.
    /// </summary>
    private SceneObject Fruit(string name, Vector3 position)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<Rigidbody>().UseGravity = false;
        obj.AddComponent<SphereCollider>();
        obj.AddComponent(new Listener { Journal = _journal, Label = name });
        return obj;
    }

    /// <summary>
    /// Has no Rigidbody and therefore counts as static: it needs a partner with a body before
    /// anything fires.
    /// </summary>
    private SceneObject Zone(string name, Vector3 position, float radius = 1f, bool trigger = true)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        obj.AddComponent(new Listener { Journal = _journal, Label = name });
        return obj;
    }

    private sealed class Listener : Behaviour
    {
        /// <summary>
        /// Tests that compare entries pass in the shared list; the default is a separate one for
        /// each listener.
        /// </summary>
        public List<string> Journal { get; set; } = [];

        public string Label { get; set; } = "";

        public int Count { get; private set; }

        public Collider? Last { get; private set; }

        public bool DeactivateSelf { get; set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Count++;
            Last = other;
            Journal.Add($"{Label}<{other.SceneObject.Name}");
            if (DeactivateSelf)
            {
                // Comes after the entry is written, so the report that causes the switch-off is
                // itself on record.
                SceneObject.SetActive(false);
            }
        }
    }
}

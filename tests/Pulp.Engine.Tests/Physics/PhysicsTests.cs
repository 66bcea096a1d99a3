/*
 * Checks rigid body motion against values worked out by hand: impulses, forces, gravity, torque,
 * teleports and time scale. Some tests call World.Physics.Step directly for one exact step, while
 * others run host frames, from which the fixed steps follow. Body creates the test objects, and
 * StepCounter records how many fixed steps ran and what delta time each one saw. Bodies have
 * gravity unless a test turns it off.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Physics;

public class PhysicsTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();

    private World World => _host.World;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void ImpulseChangesVelocityByItsSizeOverTheMass(float mass)
    {
        var body = Body("b", Vector3.Zero, mass);
        body.UseGravity = false;

        body.AddForce(new Vector3(10f, 0f, 0f), ForceMode.Impulse);
        // The velocity changes at once, without a step. A mass of 0.5 gives 10 / 0.5 = 20, while
        // VelocityChange below ignores mass and gives 4 in all cases.
        Assert.Equal(10f / mass, body.Velocity.X, 5);

        body.AddForce(new Vector3(0f, 4f, 0f), ForceMode.VelocityChange);
        Assert.Equal(4f, body.Velocity.Y, 5);
    }

    [Fact]
    public void ForceActsDuringOneStepOnly()
    {
        var body = Body("b", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        body.AddForce(new Vector3(100f, 0f, 0f));

        World.Physics.Step(0.02f);
        Assert.Equal(100f / 2f * 0.02f, body.Velocity.X, 5);
        World.Physics.Step(0.02f);
        // The first step gave 100 / 2 * 0.02 = 1. It stays 1 because the force is used up by that
        // step and has to be added again to go on.
        Assert.Equal(1f, body.Velocity.X, 5);
    }

    [Fact]
    public void ThrownBodyFollowsTheClosedFormArc()
    {
        World.Physics.Gravity = new Vector3(0f, -30f, 0f);
        var start = new Vector3(-20f, -40f, 0f);
        var v0 = new Vector3(8f, 45f, 0f);
        var body = Body("fruit", start);
        body.Velocity = v0;
        var steps = body.SceneObject.AddComponent<StepCounter>();

        // Through real frames of 1/60 s: the arc must come from the fixed steps, whatever the frame rate.
        for (var frame = 0; frame < 180; frame++)
        {
            _host.Step();
            // Time comes from the steps that really ran, not from the frames, since a frame need
            // not contain exactly one step.
            var t = steps.Count * Clock.FixedDeltaTime;
            var expected = start + (v0 * t) + (0.5f * World.Physics.Gravity * t * t);
            var travelled = Vector3.Distance(start, expected);
            var error = Vector3.Distance(expected, body.Position);
            // Allows 1% of the distance from the start, and never less than 0.01 units, so frames
            // close to the start are not held to a zero tolerance.
            Assert.True(error <= 0.01f * MathF.Max(travelled, 1f), $"frame {frame}: off by {error} after {travelled}");
        }

        // Guards the loop above: with no steps at all, t would be 0 and each comparison would pass
        // on a body at rest.
        Assert.True(steps.Count >= 149);
    }

    [Fact]
    public void KinematicAndGravityFreeBodiesStayPut()
    {
        var kinematic = Body("k", new Vector3(1f, 2f, 3f));
        kinematic.IsKinematic = true;
        // Velocity, an impulse and gravity are all present here, and a kinematic body must ignore
        // them for its position.
        kinematic.Velocity = new Vector3(5f, 0f, 0f);
        kinematic.AddForce(Vector3.UnitY, ForceMode.Impulse);
        var floating = Body("f", Vector3.Zero);
        floating.UseGravity = false;

        _host.StepSeconds(0.5f);

        Assert.Equal(new Vector3(1f, 2f, 3f), kinematic.Position);
        Assert.Equal(Vector3.Zero, floating.Position);
    }

    [Fact]
    public void TorqueImpulseSpinsBySolidSphereInertia()
    {
        var body = Body("bomb", Vector3.Zero, mass: 1f);
        body.UseGravity = false;
        // Without drag the spin stays at 30 / 10 = 3 rad/s through the step, which turns the body
        // 0.06 rad, about 3.44 degrees.
        body.AngularDrag = 0f;
        body.SceneObject.AddComponent<SphereCollider>().Radius = 5f;

        body.AddTorque(new Vector3(0f, 0f, 30f), ForceMode.Impulse);

        // I = 2/5 m r² = 10.
        Assert.Equal(3f, body.AngularVelocity.Z, 4);
        World.Physics.Step(0.02f);
        var angle = MathUtil.ToEuler(body.Rotation).Z;
        Assert.Equal(3f * 0.02f * MathUtil.Rad2Deg, angle, 3);
    }

    [Fact]
    public void SettingTheTransformTeleportsTheBody()
    {
        var body = Body("b", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);

        body.Transform.Position = new Vector3(100f, 0f, 0f);
        World.Physics.Step(0.02f);

        // The step carries on from the new place with the old velocity: 100 + 1 * 0.02.
        Assert.Equal(100.02f, body.Position.X, 4);
    }

    [Fact]
    public void DeactivatedBodyKeepsItsVelocityButDoesNotMove()
    {
        var body = Body("b", Vector3.Zero);
        body.Velocity = new Vector3(0f, 10f, 0f);
        body.SceneObject.SetActive(false);

        _host.StepSeconds(0.5f);

        Assert.Equal(Vector3.Zero, body.Position);
        // Gravity was left on, so an unchanged velocity shows that it does not act on an inactive
        // body either.
        Assert.Equal(new Vector3(0f, 10f, 0f), body.Velocity);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void FixedUpdateReadsTheStepAsItsFrameTime(float timeScale)
    {
        World.Time.TimeScale = timeScale;
        var probe = World.CreateObject("probe").AddComponent<StepCounter>();

        _host.StepSeconds(0.5f);

        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(probe.Deltas);
        Assert.All(probe.Deltas, d => Assert.Equal(Clock.FixedDeltaTime, d));
        // Outside FixedUpdate the delta is the scaled frame time: 0.5 / 60 at half speed.
        Assert.Equal(timeScale / 60f, World.Time.DeltaTime, 6);
    }

    [Fact]
    public void EachSceneStartsFromDefaultGravity()
    {
        var list = new BuildList()
            .Add("heavy", w => w.Physics.Gravity = new Vector3(0f, -60f, 0f))
            .Add("plain", _ => { });
        var host = HeadlessHost.ForTests(list);

        host.Load("heavy");
        Assert.Equal(-60f, host.World.Physics.Gravity.Y);
        // This scene sets no gravity, so a value left over from "heavy" would show here.
        host.Load("plain");
        Assert.Equal(PhysicsWorld.DefaultGravity, host.World.Physics.Gravity);
    }

    private Rigidbody Body(string name, Vector3 position, float mass = 1f)
    {
        var obj = World.CreateObject(name);
        // Placed before the Rigidbody is added, so the body starts out at this position.
        obj.Transform.Position = position;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    /// <summary>
    /// Adds one entry per fixed step, so Count times the fixed delta is the simulated time.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public int Count { get; private set; }

        public List<float> Deltas { get; } = [];

        protected internal override void FixedUpdate()
        {
            Count++;
            Deltas.Add(Time.DeltaTime);
        }
    }
}

/*
 * Steps a headless world by set times and reads back what small visual components have done to
 * colour, trail, rotation or an object's life. Each test works on a new host, so nothing carries
 * over between them. The debris tests share one builder, which returns the host with the parent
 * and its two pieces.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Feedback;

public sealed class FeedbackTests
{
    /// <summary>
    /// Two splatters on one material start a second apart, so one run shows that their timers are
    /// separate. After 3.5 s the first is halfway through its fade, 0.7 × 0.5 = 0.35, while the
    /// second, 2.5 s old, is still at 0.7.
    /// </summary>
    [Fact]
    public void SplatterHoldsItsColourFadesOverASecondAndIsGoneTwoSecondsAfter()
    {
        var host = HeadlessHost.ForTests();
        var shared = Material.CreateUnlit(new Color(1f, 0f, 0f, 0.7f), BlendMode.Transparent);
        SceneObject Make()
        {
            var obj = host.World.CreateObject("Splatter");
            obj.AddComponent<MeshRenderer>().SharedMaterial = shared;
            obj.AddComponent<SplatterFade>().timeBeforeFadeStarts = 3f;
            return obj;
        }

        var first = Make();
        host.StepSeconds(1f);
        var second = Make();
        host.StepSeconds(2f);
        var renderer = first.GetComponent<MeshRenderer>()!;
        Assert.Equal(0.7f, renderer.Material.Color.A, 3);
        host.StepSeconds(0.5f);
        Assert.InRange(renderer.Material.Color.A, 0.3f, 0.4f);
        Assert.Equal(0.7f, second.GetComponent<MeshRenderer>()!.Material.Color.A, 3);
        // The fade must work on the renderer's own material; written to the shared one, it would
        // dim the other splatter too.
        Assert.Equal(0.7f, shared.Color.A, 3);
        host.StepSeconds(0.55f);
        Assert.InRange(renderer.Material.Color.A, 0f, 0.02f);
        Assert.False(first.IsDestroyed);
        // The first is now 5.05 s old, past its 3 s wait plus 2 s, and the second only 4.05 s.
        host.StepSeconds(1f);
        Assert.True(first.IsDestroyed);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void TrailIsClearedForTheRestOfTheActivationFrameAndRestoredAfter()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("Blade");
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        obj.AddComponent<TrailRendererHelper>();
        host.Step();
        Assert.Equal(0.15f, trail.Time);
        // With no step between off and on, the zero is read before the helper has had a frame in
        // which to restore 0.15.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(0f, trail.Time);
        host.Step();
        Assert.Equal(0.15f, trail.Time);
    }

    [Fact]
    public void TrailHelperWithoutATrailLogsOnceAtCreation()
    {
        var host = HeadlessHost.ForTests();
        var obj = host.World.CreateObject("NoTrail");
        obj.AddComponent<TrailRendererHelper>();
        host.Step();
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        // Assert.Single fails on two matches as well as on none, so the second activation must not
        // log again.
        Assert.Single(host.World.Log.Entries, e => e.Message == "[TrailRendererHelper.Awake] invalid TrailRenderer.");
    }

    [Fact]
    public void RotatorTurnsAQuarterTurnASecondThroughTheTransformWithoutAMovingBody()
    {
        var host = HeadlessHost.ForTests();
        host.FrameDelta = 0.02f;
        var obj = host.World.CreateObject("Spinner");
        obj.AddComponent<RotateObject>().rotation = new Vector3(0f, 90f, 0f);
        host.Step();
        // Measuring from here leaves out whatever the first frame does: 50 frames of 0.02 s make
        // the full second.
        var before = obj.Transform.EulerAngles.Y;
        host.Step(50);
        Assert.Equal(90f, obj.Transform.EulerAngles.Y - before, 1);
    }

    [Fact]
    public void RotatorTurnsAMovingBodyThroughThePhysics()
    {
        var host = HeadlessHost.ForTests();
        host.FrameDelta = 0.02f;
        host.World.Physics.Gravity = Vector3.Zero;
        var obj = host.World.CreateObject("Spinner");
        obj.AddComponent<SphereCollider>();
        obj.AddComponent<Rigidbody>();
        obj.AddComponent<RotateObject>().rotation = new Vector3(0f, 0f, 45f);
        // A hundred turns of 45 × 0.02 = 0.9 degrees make 90. A 101st would give 90.9, which
        // rounds to 91 and fails, so one of these frames has to pass without a turn.
        host.Step(101);
        Assert.Equal(90f, obj.Transform.EulerAngles.Z, 0);
    }

    [Fact]
    public void ColourFringeRisesToItsPeakAndFallsBackToRest()
    {
        var host = HeadlessHost.ForTests();
        var cam = host.World.CreateObject("Camera");
        var chroma = cam.AddComponent<ChromaticAberration>();
        chroma.duration = 5f;
        chroma.speedMulti = 10f;
        host.Step();
        Assert.Equal(0f, chroma.Strength);

        chroma.StartAberration();
        var peak = 0f;
        for (var i = 0; i < 33; i++)
        {
            host.Step();
            peak = MathF.Max(peak, chroma.Strength);
        }

        // 0.5 s up at 10 a second; the last step may overshoot by less than one step.
        Assert.InRange(peak, 5f, 5f + (10f / 60f));
        host.StepSeconds(0.6f);
        // The fall takes about 0.5 s as well, and its last step may pass zero by less than one
        // step, hence the negative bound.
        Assert.InRange(chroma.Strength, -10f / 60f, 0f);
    }
}

public sealed class DebrisTests
{
    /// <summary>
    /// Places the parent at x = 10 with pieces 2 to either side, so they start at world x 8 and 12.
    /// Gravity is off, so nothing but the push should move them. The locals are filled inside the
    /// Build callback, which has to have run before the return.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Debris, SceneObject[] Pieces) MakeDebris(bool destroyChildren, float push)
    {
        var host = HeadlessHost.ForTests();
        host.World.Physics.Gravity = Vector3.Zero;
        SceneObject debris = null!;
        var pieces = new SceneObject[2];
        host.World.Build(w =>
        {
            debris = w.CreateObject("Debris");
            debris.Transform.Position = new Vector3(10f, 0f, 0f);
            for (var i = 0; i < 2; i++)
            {
                var piece = debris.CreateChild($"Half{i}", new Vector3(i == 0 ? -2f : 2f, 0f, 0f));
                piece.AddComponent<SphereCollider>().Radius = 1f;
                piece.AddComponent<Rigidbody>();
                pieces[i] = piece;
            }

            var d = debris.AddComponent<DestroyGameObject>();
            d.delay = 0.5f;
            d.destroyChildren = destroyChildren;
            d.pushChildAmount = push;
        });
        return (host, debris, pieces);
    }

    [Fact]
    public void DetachedPiecesOutliveTheirDebrisAndArePushedApart()
    {
        var (host, debris, pieces) = MakeDebris(destroyChildren: false, push: 100f);
        host.StepSeconds(0.7f);
        Assert.True(debris.IsDestroyed);
        Assert.All(pieces, p => Assert.False(p.IsDestroyed));
        // Below 8 and above 12 means each piece has moved outwards from the parent's centre.
        Assert.True(pieces[0].Transform.Position.X < 8f);
        Assert.True(pieces[1].Transform.Position.X > 12f);
    }

    [Fact]
    public void AttachedPiecesGoWithTheDebrisAndAZeroPushLeavesThemStill()
    {
        var (host, debris, pieces) = MakeDebris(destroyChildren: true, push: 0f);
        // Still short of the 0.5 s delay, so the pieces are checked while attached; the next step
        // passes it.
        host.StepSeconds(0.2f);
        Assert.Equal(8f, pieces[0].Transform.Position.X, 4);
        Assert.Equal(Vector3.Zero, pieces[0].GetComponent<Rigidbody>()!.AngularVelocity);
        host.StepSeconds(0.5f);
        Assert.True(debris.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.IsDestroyed));
    }
}

/*
 * Checks raycasts and sphere overlaps against colliders placed in a headless world. The first
 * class builds small scenes by hand, where the expected hit, distance or count can be worked out
 * on paper, and gets its camera and spheres from two helpers that add objects to the world of the
 * shared host field. The second class fills a world with random colliders and compares both
 * queries with plain loops over the collider list. Most queries run without a physics step before
 * them, so they have to work from the transforms and active flags as they stand at the call.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Physics;

public class QueryTests
{
    private const int FruitLayer = 8;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so objects made in one case do
    /// not show up in the queries of another.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.ForTests();

    private World World => _host.World;

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.6f, -0.8f)]
    public void ScreenRayHitsASphereUpToItsSilhouette(float dx, float dy)
    {
        var camera = GameCamera();
        var sphere = Sphere("fruit", new Vector3(30f, -12f, 0f), radius: 6f);
        var centre = camera.WorldToScreenPoint(sphere.Transform.Position);

        // 1080 pixels show 100 units: the silhouette is 6 × 10.8 pixels from the centre.
        var edge = 6f * 1080f / 100f;
        // The directions have length 1 (0.6² + 0.8² = 1), so the offsets are true pixel distances.
        // With an edge of 64.8 pixels the two points lie 63.8 and 65.8 pixels from the centre,
        // about 0.09 units either side of the silhouette.
        var dir = new Vector2(dx, dy);
        var inside = new Vector2(centre.X, centre.Y) + (dir * (edge - 1f));
        var outside = new Vector2(centre.X, centre.Y) + (dir * (edge + 1f));

        Assert.True(World.Physics.Raycast(camera.ScreenPointToRay(inside), 100f, LayerMask.Everything, out var hit));
        Assert.Same(sphere, hit.Collider);
        // The ray travels towards +Z, so it must meet the camera's half of the sphere. At 63.8
        // pixels, or 5.91 units, from the centre the surface is at about z = -1.05.
        Assert.InRange(hit.Point.Z, -6f, 0f);
        Assert.Equal(hit.Distance, Vector3.Distance(camera.ScreenPointToRay(inside).Origin, hit.Point), 3);
        Assert.False(World.Physics.Raycast(camera.ScreenPointToRay(outside), 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void NearestHitWinsAndLayerMasksExclude()
    {
        var camera = GameCamera();
        var near = Sphere("near", new Vector3(0f, 0f, -20f), 2f);
        near.SceneObject.Layer = 3;
        var far = Sphere("far", new Vector3(0f, 0f, 10f), 2f);
        far.SceneObject.Layer = FruitLayer;
        // Making the far sphere a trigger shows that raycasts report triggers as well as solid
        // colliders.
        far.IsTrigger = true;
        // The middle of the screen gives a ray along the Z axis, which passes through the centres
        // of both spheres.
        var ray = camera.ScreenPointToRay(new Vector2(960f, 540f));

        Assert.True(World.Physics.Raycast(ray, 200f, LayerMask.Everything, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(World.Physics.Raycast(ray, 200f, LayerMask.Of(FruitLayer), out hit));
        Assert.Same(far, hit.Collider);
        Assert.False(World.Physics.Raycast(ray, 200f, LayerMask.Everything.Without(3).Without(FruitLayer), out _));
        // The far sphere's front is at z = 8, about 108 units from the camera, so a range of 50
        // must end before it.
        Assert.False(World.Physics.Raycast(ray, 50f, LayerMask.Of(FruitLayer), out _));
    }

    [Theory]
    [InlineData("capsule")]
    [InlineData("box")]
    public void RayFindsCapsulesAndTurnedBoxes(string shape)
    {
        var obj = World.CreateObject(shape);
        obj.Transform.Position = new Vector3(0f, 0f, 10f);
        // The turn about Z points the local X axis, the long one of both shapes, along (1, 1, 0).
        obj.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        if (shape == "capsule")
        {
            var c = obj.AddComponent<CapsuleCollider>();
            c.Radius = 1f;
            c.Height = 10f;
            c.Direction = Axis.X;
        }
        else
        {
            obj.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 2f);
        }

        // Along the turned long axis: hit at 3 units out; across it: miss.
        var along = new Vector3(3f, 3f, 0f) / MathF.Sqrt(2f);
        // This point is 3 units off the long axis while the shape is only 1 unit thick to each
        // side. A turn in the wrong direction would swap the hit and the miss.
        var across = new Vector3(-3f, 3f, 0f) / MathF.Sqrt(2f);
        Assert.True(World.Physics.Raycast(new Ray(along, Vector3.UnitZ), 100f, LayerMask.Everything, out var hit));
        // Both shapes are centred at z = 10 and reach 1 unit towards the ray, so the front is at z
        // = 9 and one expected distance serves both.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.False(World.Physics.Raycast(new Ray(across, Vector3.UnitZ), 100f, LayerMask.Everything, out _));
    }

    [Fact]
    public void RayStartingInsideAColliderDoesNotHitIt()
    {
        // The ray starts at this sphere's centre and leaves through its surface at z = 5. That
        // exit must not count as a hit, or it would hide the sphere behind.
        Sphere("around", Vector3.Zero, 5f);
        var beyond = Sphere("beyond", new Vector3(0f, 0f, 20f), 1f);

        Assert.True(World.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.Everything, out var hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void RaySeesTheCurrentTransformNotTheLastStep()
    {
        var s = Sphere("moved", new Vector3(50f, 0f, 0f), 1f);
        // The steps let physics work with the sphere at x = 50. It is then moved without another
        // step, so a query answering from the last stepped position would miss it.
        _host.Step(3);
        s.Transform.Position = Vector3.Zero;

        Assert.True(World.Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), 100f, LayerMask.Everything, out var hit));
        Assert.Same(s, hit.Collider);
    }

    [Fact]
    public void OverlapSphereTakesEveryColliderWhoseSurfaceIsInside()
    {
        var bomb = new Vector3(10f, 10f, 0f);
        // The query radius is 48. This sphere's nearest surface point is 49 - 2 = 47 away and
        // counts, although its centre is outside.
        var touching = Sphere("touching", bomb + new Vector3(49f, 0f, 0f), 2f);
        // Here the nearest surface point is 51 - 2 = 49 away, just out of reach.
        var outside = Sphere("outside", bomb + new Vector3(0f, -51f, 0f), 2f);
        var box = World.CreateObject("box");
        box.Transform.Position = bomb + new Vector3(0f, 0f, 52f);
        // Half the depth of 10 brings the near face to 52 - 5 = 47. The capsule below reaches 47
        // in the same way, because its height includes the round ends.
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 10f);
        var capsule = World.CreateObject("capsule");
        capsule.Transform.Position = bomb + new Vector3(-52f, 0f, 0f);
        var cap = capsule.AddComponent<CapsuleCollider>();
        cap.Direction = Axis.X;
        cap.Height = 10f;
        var centre = Sphere("centre", bomb, 1f);
        centre.IsTrigger = true;
        var otherLayer = Sphere("other layer", bomb, 1f);
        otherLayer.SceneObject.Layer = 5;
        var results = new List<Collider>();

        var n = World.Physics.OverlapSphere(bomb, 48f, LayerMask.Everything.Without(5), results);

        Assert.Equal(4, n);
        // The expected order is the order of creation, not of distance: "centre" is nearest but
        // comes last.
        Assert.Equal(["touching", "box", "capsule", "centre"], results.Select(c => c.SceneObject.Name));
        Assert.DoesNotContain(outside, results);
    }

    [Fact]
    public void DisabledAndInactiveCollidersAreNotFound()
    {
        var a = Sphere("a", Vector3.Zero, 1f);
        var b = Sphere("b", Vector3.Zero, 1f);
        // The two ways of switching off are tested together: one collider is disabled itself, the
        // other sits on an inactive object.
        a.Enabled = false;
        b.SceneObject.SetActive(false);
        var results = new List<Collider>();

        Assert.Equal(0, World.Physics.OverlapSphere(Vector3.Zero, 5f, LayerMask.Everything, results));
        Assert.False(World.Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ), 100f, LayerMask.Everything, out _));

        b.SceneObject.SetActive(true);
        // Only b is back; a is still disabled, so the count is 1 and not 2.
        Assert.Equal(1, World.Physics.OverlapSphere(Vector3.Zero, 5f, LayerMask.Everything, results));
    }

    /// <summary>
    /// Orthographic size is half the visible height, so the view covers 100 units from top to
    /// bottom. The camera looks along +Z from z = -100, and the pixel sums in the tests depend on
    /// these values.
    /// </summary>
    private Camera GameCamera()
    {
        var obj = World.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, -100f);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 50f;
        return camera;
    }

    /// <summary>
    /// Returns the collider rather than its object, so that tests can compare it directly with a
    /// hit and still reach the object for its layer or active state.
    /// </summary>
    private SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var c = obj.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }
}

public class QueryIndexTests
{
    /// <summary>
    /// Random scenes with a few wide volumes among many small colliders, some moving between
    /// queries: the sorted index must find exactly what a look at every collider finds.
    /// </summary>
    [Fact]
    public void IndexedQueriesMatchALookAtEveryCollider()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        // The fixed seed makes a failing round repeat on the next run.
        var random = new Random(2024);
        var colliders = new List<Collider>();
        for (var i = 0; i < 80; i++)
        {
            var obj = world.CreateObject($"c{i}");
            obj.Transform.Position = Vec(random, 60f);
            obj.Transform.EulerAngles = Vec(random, 180f);
            Collider c = (i % 4) switch
            {
                0 => obj.AddComponent<SphereCollider>(),
                1 => obj.AddComponent<CapsuleCollider>(),
                _ => obj.AddComponent<BoxCollider>(),
            };
            if (c is BoxCollider box)
            {
                // Indices 2, 22, 42 and 62 become the wide boxes; the other 36 boxes are cubes of
                // side 3.
                box.Size = i % 20 == 2 ? new Vector3(300f, 4f, 30f) : Vector3.One * 3f;
            }

            colliders.Add(c);
        }

        var results = new List<Collider>();
        for (var n = 0; n < 400; n++)
        {
            // Eight rounds change the scene: one random collider moves and another is switched off
            // (n = 0, 100, 200, 300) or on (n = 50, 150, 250, 350). No physics step follows, so
            // the queries themselves must pick up the change.
            if (n % 50 == 0)
            {
                colliders[random.Next(colliders.Count)].Transform.Position = Vec(random, 60f);
                colliders[random.Next(colliders.Count)].SceneObject.SetActive(n % 100 != 0);
            }

            // The small Z offset makes a direction of zero length very unlikely.
            var ray = new Ray(Vec(random, 90f), Vec(random, 1f) + new Vector3(0f, 0f, 0.01f));
            var hit = world.Physics.Raycast(ray, 150f, LayerMask.Everything, out var h) ? h.Collider : null;
            Assert.Same(BruteRay(colliders, ray, 150f), hit);

            var centre = Vec(random, 60f);
            results.Clear();
            world.Physics.OverlapSphere(centre, 10f, LayerMask.Everything, results);
            // List equality includes order, so the indexed query must return colliders in creation
            // order, as the plain loop does.
            Assert.Equal(BruteOverlap(colliders, centre, 10f), results);
        }
    }

    /// <summary>
    /// Reference for the raycast: the nearest hit among active colliders, or null. On equal
    /// distances the collider created first stays.
    /// </summary>
    private static Collider? BruteRay(List<Collider> colliders, Ray ray, float max)
    {
        Collider? best = null;
        var bestT = max;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            var shape = default(ColliderShape);
            c.ComputeShape(ref shape);
            // The best distance so far is also the range for the next shape. The null check lets a
            // first hit at exactly the maximum distance count; after that only a strictly nearer
            // one replaces it.
            if (ShapeMath.Raycast(in shape, ray.Origin, ray.Direction, bestT, out var t, out _) && (best is null || t < bestT))
            {
                best = c;
                bestT = t;
            }
        }

        return best;
    }

    private static List<Collider> BruteOverlap(List<Collider> colliders, Vector3 centre, float radius)
    {
        var found = new List<Collider>();
        foreach (var c in colliders)
        {
            var shape = default(ColliderShape);
            c.ComputeShape(ref shape);
            if (c.IsActiveAndEnabled && ShapeMath.OverlapsSphere(in shape, centre, radius))
            {
                found.Add(c);
            }
        }

        return found;
    }

    /// <summary>
    /// Each component lies between -size and size: a random 0.75 with size 60 gives 0.25 × 2 × 60 =
    /// 30.
    /// </summary>
    private static Vector3 Vec(Random random, float size) =>
        new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f * size;
}

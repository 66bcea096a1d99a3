/*
 * Compares the overlap and ray tests of ShapeMath with slow numeric answers for random shapes. One
 * test sets Overlap against a brute-force gap between two shapes, the other sets Raycast against
 * marching along the ray in small steps. Both references are built on ShapeMath.ClosestPoint, so a
 * change to that method moves the expected values too. Seeds are fixed, which makes the pair or
 * ray number in a failure message repeatable.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Physics;

public class ShapeMathTests
{
    /// <summary>
    /// Every pair of shape kinds against the distance found by alternating projections (exact in the
    /// limit for convex shapes): the overlap test must agree wherever the gap is not razor thin.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Sphere, ShapeKind.Box)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Box)]
    [InlineData(ShapeKind.Box, ShapeKind.Box)]
    [InlineData(ShapeKind.Capsule, ShapeKind.Capsule)]
    [InlineData(ShapeKind.Sphere, ShapeKind.Capsule)]
    internal void OverlapAgreesWithTheDistanceBetweenTheShapes(ShapeKind kindA, ShapeKind kindB)
    {
        var random = new Random(12345);
        var checkedPairs = 0;
        for (var n = 0; n < 800; n++)
        {
            var a = RandomShape(random, kindA);
            var b = RandomShape(random, kindB);
            var gap = Distance(in a, in b);
            // The reference gap is only approximate, so pairs within 0.02 of touching could fall
            // on either side and are left out.
            if (MathF.Abs(gap) < 0.02f)
            {
                continue;
            }

            checkedPairs++;
            Assert.True(ShapeMath.Overlap(in a, in b) == (gap <= 0f), $"pair {n}: gap {gap}, overlap {ShapeMath.Overlap(in a, in b)}");
            // The order of the arguments must not matter, whichever kind comes first.
            Assert.Equal(ShapeMath.Overlap(in a, in b), ShapeMath.Overlap(in b, in a));
        }

        // Guards against the skip above emptying the test: more than 650 of the 800 pairs must
        // really be compared.
        Assert.True(checkedPairs > 650);
    }

    [Theory]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.Box)]
    internal void RayMeetsTheSurfaceWhereTheShapeBegins(ShapeKind kind)
    {
        var random = new Random(99);
        for (var n = 0; n < 200; n++)
        {
            var s = RandomShape(random, kind);
            var origin = RandomVector(random, 12f);
            var dir = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(0f, 0f, 0.01f));
            // The closest point of a shape to a point inside it is that point itself, so a
            // distance under 0.001 means the ray starts inside. Such a ray must report no hit.
            if (Vector3.DistanceSquared(ShapeMath.ClosestPoint(in s, origin), origin) < 1e-6f)
            {
                Assert.False(ShapeMath.Raycast(in s, origin, dir, 100f, out _, out _));
                continue;
            }

            // March along the ray: the first point inside must match the reported distance.
            var marched = float.NaN;
            for (var t = 0f; t <= 40f; t += 0.005f)
            {
                var p = origin + (dir * t);
                if (Vector3.DistanceSquared(ShapeMath.ClosestPoint(in s, p), p) < 1e-8f)
                {
                    marched = t;
                    break;
                }
            }

            var hit = ShapeMath.Raycast(in s, origin, dir, 40f, out var distance, out var normal);
            if (float.IsNaN(marched))
            {
                // Marching ends at 40, so a hit reported in the last 0.1 units is tolerated even
                // though no sample fell inside.
                Assert.False(hit && distance < 39.9f, $"ray {n} hit at {distance} but marching found nothing");
                continue;
            }

            Assert.True(hit, $"ray {n} missed; marching found {marched}");
            // The marched value is the first sample inside, up to one step of 0.005 beyond the
            // real surface. The range therefore leaves more room below it than above.
            Assert.InRange(distance, marched - 0.02f, marched + 0.006f);
            Assert.InRange(normal.Length(), 0.99f, 1.01f);
            // The normal must face back along the ray; the small allowance covers rays that only
            // graze the surface.
            Assert.True(Vector3.Dot(normal, dir) <= 1e-3f);
        }
    }

    /// <summary>Gap between the shapes (negative when they overlap), by brute force.</summary>
    private static float Distance(in ColliderShape a, in ColliderShape b)
    {
        if (a.Kind != ShapeKind.Box)
        {
            // Dense samples along the core segment; the rest of the shape is its radius.
            var best = float.MaxValue;
            for (var i = 0; i <= 1500; i++)
            {
                var p = Vector3.Lerp(a.P0, a.P1, i / 1500f);
                best = MathF.Min(best, Vector3.Distance(p, ShapeMath.ClosestPoint(in b, p)));
            }

            // A distance of 0 means a sample of the core lies inside the other shape, and the
            // extra 1 makes the overlap plain. With radius 0.5, a best of 0 gives -1.5 and a best
            // of 0.3 gives -0.2.
            return best - a.Radius - (best == 0f ? 1f : 0f);
        }

        if (b.Kind != ShapeKind.Box)
        {
            // Swapping puts the shape with a core segment first, so the call goes only one level
            // deep.
            return Distance(in b, in a);
        }

        // Two boxes: alternating projections between convex sets.
        var q = b.Center;
        var pa = a.Center;
        for (var i = 0; i < 1500; i++)
        {
            // Each pass takes the point of one box nearest to the last point of the other, which
            // draws the two points towards the closest pair.
            pa = ShapeMath.ClosestPoint(in a, q);
            q = ShapeMath.ClosestPoint(in b, pa);
        }

        // A distance cannot go below 0, so a shared point is reported as -1. Plain 0 would be
        // dropped by the caller as too close to call.
        return Vector3.Distance(pa, q) - (pa == q ? 1f : 0f);
    }

    private static ColliderShape RandomShape(Random random, ShapeKind kind)
    {
        var shape = default(ColliderShape);
        var c = RandomVector(random, 4f);
        switch (kind)
        {
            case ShapeKind.Sphere:
                shape.SetSphere(c, 0.2f + (2f * random.NextSingle()));
                break;
            case ShapeKind.Capsule:
                var axis = RandomVector(random, 3f);
                // The axis is added on both sides of the centre, so it is half the core segment;
                // the radius runs from 0.2 to 1.2.
                shape.SetCapsule(c - axis, c + axis, 0.2f + random.NextSingle());
                break;
            default:
                var rotation = Quaternion.Normalize(new Quaternion(RandomVector(random, 1f), random.NextSingle() - 0.5f));
                // Each component lies between 0.2 and 2.2, so no box is flat.
                shape.SetBox(c, rotation, new Vector3(0.2f) + (Vector3.Abs(RandomVector(random, 1f)) * 2f));
                break;
        }

        return shape;
    }

    private static Vector3 RandomVector(Random random, float size) =>
        new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 2f * size;
}

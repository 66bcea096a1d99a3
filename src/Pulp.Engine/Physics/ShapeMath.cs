/*
 * Answers overlap, closest-point and ray questions about collider shapes, with static functions
 * that keep no state between calls. A box is read as a centre P0, axes U0 to U2 and half extents;
 * a sphere or capsule is read as the segment P0–P1 thickened by Radius. Round shapes thus reduce
 * to a squared distance compared with a squared radius, while two boxes need a separating-axis
 * test. PhysicsWorld rejects pairs by their bounds first, then calls Overlap or SweptOverlap for
 * triggers and OverlapsSphere or Raycast for queries.
 */
using System.Numerics;

namespace Pulp.Engine;

/// <summary>Overlap, distance and ray tests between collider shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Compared with lengths, squared lengths and products alike, so its reach differs by place:
    /// against a squared length it treats segments up to 0.001 long as points.
    /// </summary>
    private const float Epsilon = 1e-6f;

    /// <summary>True when the shapes touch or overlap.</summary>
    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (a.Kind == ShapeKind.Box)
        {
            return b.Kind == ShapeKind.Box ? BoxBox(in a, in b) : SegmentBoxDistanceSq(b.P0, b.P1, in a) <= b.Radius * b.Radius;
        }

        if (b.Kind == ShapeKind.Box)
        {
            return SegmentBoxDistanceSq(a.P0, a.P1, in b) <= a.Radius * a.Radius;
        }

        // Spheres are capsules of zero length.
        var r = a.Radius + b.Radius;
        // Comparing squares avoids a root, and equality counts as touching: radii 0.5 and 0.3 give
        // 0.64, so cores exactly 0.8 apart still meet.
        return SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= r * r;
    }

    /// <summary>
    /// True when <paramref name="a"/>, moved by <paramref name="delta"/> to where it is now, touched
    /// <paramref name="b"/> anywhere along the way.
    /// </summary>
    public static bool SweptOverlap(in ColliderShape a, in ColliderShape b, Vector3 delta)
    {
        // Both shapes stand where the step left them, and delta is the motion of a relative to b,
        // so a started at its present place minus delta.
        if (a.Kind == ShapeKind.Sphere)
        {
            // A swept sphere is a capsule from its old centre to its new one.
            var capsule = default(ColliderShape);
            capsule.SetCapsule(a.P0 - delta, a.P0, a.Radius);
            return Overlap(in capsule, in b);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            // Relative motion: the sphere sweeps backwards against the still shape.
            var capsule = default(ColliderShape);
            // Seen from a, b moved by -delta and so began at P0 + delta. If a went 3 along x and b
            // stood still, b started 3 further ahead.
            capsule.SetCapsule(b.P0, b.P0 + delta, b.Radius);
            return Overlap(in a, in capsule);
        }

        // Other pairs: samples no farther apart than half the thinner shape.
        var step = 0.5f * MathF.Max(MathF.Min(a.Thickness, b.Thickness), 1e-3f);
        // A thickness of 0.2 gives a step of 0.1, so a motion of length 1 needs 10 intervals. The
        // 1e-3 floor on the thickness keeps this division away from zero.
        var n = (int)MathF.Ceiling(delta.Length() / step);
        // At least one interval keeps delta / n defined; the upper bound limits a pair to 257
        // overlap tests.
        n = Math.Clamp(n, 1, 256);
        // Works on a copy, since the caller's shape must stay at its current pose.
        var moved = a;
        moved.Translate(-delta);
        var inc = delta / n;
        // The inclusive bound tests both ends of the path: i = 0 is the old pose and i = n is back
        // at the current one.
        for (var i = 0; i <= n; i++)
        {
            if (Overlap(in moved, in b))
            {
                return true;
            }

            moved.Translate(inc);
        }

        return false;
    }

    /// <summary>True when the shape touches the sphere.</summary>
    public static bool OverlapsSphere(in ColliderShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Box)
        {
            // A centre inside the box is its own closest point, so the distance is 0 and
            // containment counts as touching.
            return Vector3.DistanceSquared(ClosestOnBox(in s, center), center) <= radius * radius;
        }

        var r = radius + s.Radius;
        return Vector3.DistanceSquared(ClosestOnSegment(center, s.P0, s.P1), center) <= r * r;
    }

    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box)
        {
            return ClosestOnBox(in s, p);
        }

        var c = ClosestOnSegment(p, s.P0, s.P1);
        var d = p - c;
        var len = d.Length();
        // A point within the radius comes back unchanged, which also keeps a zero len out of the
        // division. With c at the origin, radius 0.5 and p at x = 2, the scale is 0.25 and the
        // result lies at x = 0.5.
        return len <= s.Radius ? p : c + (d * (s.Radius / len));
    }

    /// <summary>Where a ray from outside first meets the shape; a ray starting inside finds nothing.</summary>
    public static bool Raycast(in ColliderShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The direction must have unit length, as Ray ensures, because the tests use the ray
        // parameter as a distance. Read the out values only when the result is true: a missed
        // capsule leaves float.MaxValue in distance.
        return s.Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, dir, s.P0, s.Radius, maxDistance, out distance, out normal),
            ShapeKind.Capsule => RayCapsule(origin, dir, in s, maxDistance, out distance, out normal),
            _ => RayBox(origin, dir, in s, maxDistance, out distance, out normal),
        };
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lenSq = ab.LengthSquared();
        if (lenSq < Epsilon * Epsilon)
        {
            return a;
        }

        // Projects p onto the line as a fraction of the segment; the clamp moves projections
        // beyond either end to that end.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f);
        return a + (ab * t);
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (closest points of two segments).</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Degenerate segments are handled first because the general case divides by both a and e.
        if (a <= Epsilon && e <= Epsilon)
        {
            return r.LengthSquared();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // The denominator shrinks to 0 as the segments become parallel. Any s then serves
                // as a start, so 0 is taken and the steps on t below correct it.
                s = denom > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is forced to an end, s must be solved again for that end point. For
                // (0,0,0)–(4,0,0) and (5,1,0)–(7,1,0), s starts at 0 and t comes out as -2.5; t
                // becomes 0, s clamps from 1.25 to 1, and the squared distance is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        var c1 = p1 + (d1 * s);
        var c2 = p2 + (d2 * t);
        return Vector3.DistanceSquared(c1, c2);
    }

    public static Vector3 ClosestOnBox(in ColliderShape box, Vector3 p)
    {
        // Measures p along each box axis and clamps to the half extents, so an inside point maps
        // to itself. The axes must be orthonormal and the half extents not negative, since
        // Math.Clamp throws when its minimum exceeds its maximum.
        var d = p - box.P0;
        var x = Math.Clamp(Vector3.Dot(d, box.U0), -box.Half.X, box.Half.X);
        var y = Math.Clamp(Vector3.Dot(d, box.U1), -box.Half.Y, box.Half.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.U2), -box.Half.Z, box.Half.Z);
        return box.P0 + (box.U0 * x) + (box.U1 * y) + (box.U2 * z);
    }

    /// <summary>Squared distance from a segment to a box (0 when they meet).</summary>
    public static float SegmentBoxDistanceSq(Vector3 a, Vector3 b, in ColliderShape box)
    {
        // The distance to a convex set is convex along the segment: a golden-section search finds its minimum.
        var fa = PointBoxDistanceSq(a, in box);
        // Zero-length segments, and so spheres, finish here after one evaluation, as does a
        // segment that starts in the box, because no distance can be below 0.
        if ((b - a).LengthSquared() < Epsilon * Epsilon || fa <= 0f)
        {
            return fa;
        }

        // With this ratio, one inner point of the shortened interval coincides with an old one, so
        // each round evaluates only one new distance.
        const float Ratio = 0.618034f;
        var lo = 0f;
        var hi = 1f;
        var x1 = hi - (Ratio * (hi - lo));
        var x2 = lo + (Ratio * (hi - lo));
        var f1 = PointBoxDistanceSq(Vector3.Lerp(a, b, x1), in box);
        var f2 = PointBoxDistanceSq(Vector3.Lerp(a, b, x2), in box);
        // Each round keeps about 0.618 of the interval, so the width limit is reached after about
        // 29 rounds; 40 is a cap.
        for (var i = 0; i < 40 && hi - lo > 1e-6f; i++)
        {
            // The minimum lies in [lo, x2]. In the first round that is [0, 0.618]: the old x1 at
            // 0.382 becomes x2, and the new x1 is 0.236.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (Ratio * (hi - lo));
                f1 = PointBoxDistanceSq(Vector3.Lerp(a, b, x1), in box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (Ratio * (hi - lo));
                f2 = PointBoxDistanceSq(Vector3.Lerp(a, b, x2), in box);
            }
        }

        // The inner points only approach 0 and 1, so both ends are included for a minimum that
        // lies exactly on one.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(fa, PointBoxDistanceSq(b, in box)));
    }

    private static float PointBoxDistanceSq(Vector3 p, in ColliderShape box) => Vector3.DistanceSquared(ClosestOnBox(in box, p), p);

    /// <summary>Separating-axis test of two oriented boxes (touching counts as overlap).</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // Tries 15 candidate axes: three face normals of each box and nine cross products of their
        // edges. One axis with a gap proves the boxes apart.
        Span<Vector3> ua = [a.U0, a.U1, a.U2];
        Span<Vector3> ub = [b.U0, b.U1, b.U2];
        Span<float> ea = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> eb = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                r[(i * 3) + j] = Vector3.Dot(ua[i], ub[j]);
                // The padding matters when edges are nearly parallel: their cross product almost
                // vanishes, and rounding alone could then look like a gap. It tips close cases
                // towards overlap.
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + Epsilon;
            }
        }

        var d = b.P0 - a.P0;
        // The centre offset in the frame of a, where r holds the axes of b as columns; the later
        // tests need no world vectors.
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];
        for (var i = 0; i < 3; i++)
        {
            // Half the extent of b along this axis of a. Aligned cubes with half extents 0.5 and
            // centres 1 apart compare 1 with slightly over 1, so they touch.
            var rb = (eb[0] * absR[i * 3]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            // Projects the offset on axis j of b by combining column j of r.
            var tj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The axis is ua[i] × ub[j], left unnormalized: ra, rb and dist all carry its
                // length as a common factor, so the comparison still holds. The edge parallel to
                // the axis factor adds nothing, hence two terms each.
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var dist = MathF.Abs((t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]));
                if (dist > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var m = o - c;
        // With a unit d, the hit solves t² + 2bt + cc = 0. From 5 units before the centre of a
        // unit sphere, b = -5, cc = 24 and the discriminant is 1, so t = 4.
        var cc = m.LengthSquared() - (radius * radius);
        // An origin inside or on the surface is no hit.
        if (cc <= 0f)
        {
            return false;
        }

        var b = Vector3.Dot(m, d);
        // The origin is outside and the ray leads away from the centre, so it cannot meet the
        // sphere.
        if (b > 0f)
        {
            return false;
        }

        var disc = (b * b) - cc;
        if (disc < 0f)
        {
            return false;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        // A sphere of zero radius has no outward direction, so the normal faces back along the
        // ray.
        normal = radius > 0f ? ((o + (d * t)) - c) / radius : -d;
        return true;
    }

    private static bool RayCapsule(Vector3 o, Vector3 d, in ColliderShape s, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r2 = s.Radius * s.Radius;
        // Checked against the whole capsule, because an origin in its middle can be outside both
        // end spheres, which would then report a surface from within.
        if (Vector3.DistanceSquared(ClosestOnSegment(o, s.P0, s.P1), o) <= r2)
        {
            return false;
        }

        var best = float.MaxValue;
        var found = false;
        if (RaySphere(o, d, s.P0, s.Radius, maxDistance, out var t0, out var n0))
        {
            best = t0;
            normal = n0;
            found = true;
        }

        // The nearest of both end spheres and the side wins. A sphere surface buried in the
        // cylinder lies behind an earlier entry, so it loses.
        if (RaySphere(o, d, s.P1, s.Radius, maxDistance, out var t1, out var n1) && t1 < best)
        {
            best = t1;
            normal = n1;
            found = true;
        }

        var axis = s.P1 - s.P0;
        var len = axis.Length();
        if (len > Epsilon)
        {
            var w = axis / len;
            var m = o - s.P0;
            // Removing the parts along the axis leaves a ray against a circle in the plane across
            // it. dd is generally shorter than 1, so the quadratic keeps its factor a.
            var dd = d - (w * Vector3.Dot(d, w));
            var mm = m - (w * Vector3.Dot(m, w));
            var a = dd.LengthSquared();
            // A ray parallel to the axis can enter only through the end spheres, tested above.
            if (a > Epsilon)
            {
                var b = Vector3.Dot(mm, dd);
                var c = mm.LengthSquared() - r2;
                var disc = (b * b) - (a * c);
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var along = Vector3.Dot(m + (d * t), w);
                    // The quadratic describes an endless cylinder; hits before 0 or past len are
                    // not on the capsule's side.
                    if (t >= 0f && t <= maxDistance && along >= 0f && along <= len && t < best)
                    {
                        best = t;
                        var p = o + (d * t);
                        normal = Vector3.Normalize(p - (s.P0 + (w * along)));
                        found = true;
                    }
                }
            }
        }

        distance = best;
        return found;
    }

    private static bool RayBox(Vector3 o, Vector3 d, in ColliderShape s, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        // Clips the ray against the three pairs of parallel faces; it meets the box only where all
        // three intervals overlap.
        var rel = o - s.P0;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        var inside = true;
        for (var i = 0; i < 3; i++)
        {
            var u = i == 0 ? s.U0 : i == 1 ? s.U1 : s.U2;
            var h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            var po = Vector3.Dot(rel, u);
            var pd = Vector3.Dot(d, u);
            if (MathF.Abs(po) > h)
            {
                inside = false;
            }

            // A ray parallel to these faces never crosses them: it misses if it starts beyond
            // them, otherwise this axis sets no limit.
            if (MathF.Abs(pd) < Epsilon)
            {
                if (MathF.Abs(po) > h)
                {
                    return false;
                }

                continue;
            }

            // Distances to the faces at -h and h. For po = -3, h = 1 and pd = 1 they are 2 and 4,
            // so the ray enters through the -u face, hence sign -1; travelling the other way swaps
            // both.
            var ta = (-h - po) / pd;
            var tb = (h - po) / pd;
            var sign = -1f;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
                sign = 1f;
            }

            if (ta > tEnter)
            {
                tEnter = ta;
                enterAxis = i;
                enterSign = sign;
            }

            tExit = MathF.Min(tExit, tb);
            if (tEnter > tExit)
            {
                return false;
            }
        }

        // A negative entry from an outside origin means the box lies behind the ray.
        if (inside || enterAxis < 0 || tEnter < 0f || tEnter > maxDistance)
        {
            return false;
        }

        distance = tEnter;
        normal = (enterAxis == 0 ? s.U0 : enterAxis == 1 ? s.U1 : s.U2) * enterSign;
        return true;
    }
}

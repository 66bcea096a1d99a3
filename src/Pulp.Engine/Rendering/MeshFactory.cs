using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Generated meshes. Round shapes are centred on the origin; flat ones (quad, disc, ring) lie in
/// the XY plane facing -z, towards the game camera. Textures wrap u around and v bottom to top.
/// </summary>
public static class MeshFactory
{
    private const float Tau = MathF.PI * 2f;

    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16) =>
        Ellipsoid(new Vector3(radius), segments, rings, "Sphere");

    /// <summary>A UV sphere with its own radius on each axis (an oval melon, a lemon, an egg-shaped kiwi).</summary>
    public static Mesh Ellipsoid(Vector3 radii, int segments = 32, int rings = 16, string name = "Ellipsoid")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var b = new MeshBuilder();
        AddDome(b, radii, segments, rings, 0f, MathF.PI);
        var mesh = b.ToMesh(name);
        mesh.EllipsoidRadii = radii;
        return mesh;
    }

    /// <summary>The upper half (y ≥ 0) of a sphere; with a cap, the flat face at y = 0 faces -y.</summary>
    public static Mesh Hemisphere(float radius = 0.5f, int segments = 32, int rings = 8, bool capped = true) =>
        HalfEllipsoid(new Vector3(radius), segments, rings, capped, "Hemisphere");

    /// <summary>
    /// The upper half (y ≥ 0) of an ellipsoid, for cut fruit. The cap's uvs map x and z across
    /// 0..1, so a flesh texture painted around the middle lands on the cut face.
    /// </summary>
    public static Mesh HalfEllipsoid(Vector3 radii, int segments = 32, int rings = 8, bool capped = true, string name = "HalfEllipsoid")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        var b = new MeshBuilder();
        AddDome(b, radii, segments, rings, MathF.PI * 0.5f, MathF.PI);
        if (capped)
        {
            var down = -Vector3.UnitY;
            var centre = b.Add(Vector3.Zero, down, new Vector2(0.5f, 0.5f));
            var first = b.Count;
            for (var j = 0; j <= segments; j++)
            {
                var phi = Tau * j / segments;
                var (s, c) = MathF.SinCos(phi);
                b.Add(new Vector3(radii.X * c, 0f, radii.Z * s), down, new Vector2(0.5f + (0.5f * c), 0.5f + (0.5f * s)));
            }

            for (var j = 0; j < segments; j++)
            {
                b.Triangle(centre, first + j, first + j + 1);
            }
        }

        return b.ToMesh(name);
    }

    /// <summary>A rectangle in the XY plane, facing -z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var hx = width * 0.5f;
        var hy = height * 0.5f;
        var p0 = b.Add(new Vector3(-hx, -hy, 0f), n, new Vector2(0f, 0f));
        var p1 = b.Add(new Vector3(hx, -hy, 0f), n, new Vector2(1f, 0f));
        var p2 = b.Add(new Vector3(hx, hy, 0f), n, new Vector2(1f, 1f));
        var p3 = b.Add(new Vector3(-hx, hy, 0f), n, new Vector2(0f, 1f));
        b.Quad(p0, p1, p2, p3);
        return b.ToMesh("Quad");
    }

    /// <summary>A filled circle in the XY plane, facing -z.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        var centre = b.Add(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(Tau * j / segments);
            b.Add(new Vector3(radius * c, radius * s, 0f), n, new Vector2(0.5f + (0.5f * c), 0.5f + (0.5f * s)));
        }

        for (var j = 0; j < segments; j++)
        {
            b.Triangle(centre, 1 + j, 2 + j);
        }

        return b.ToMesh("Disc");
    }

    /// <summary>A flat band between two radii in the XY plane, facing -z; u runs around, v outwards.</summary>
    public static Mesh Ring(float innerRadius, float outerRadius, int segments = 48)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfNegative(innerRadius);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(outerRadius, innerRadius);
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        for (var j = 0; j <= segments; j++)
        {
            var u = j / (float)segments;
            var (s, c) = MathF.SinCos(Tau * u);
            b.Add(new Vector3(innerRadius * c, innerRadius * s, 0f), n, new Vector2(u, 0f));
            b.Add(new Vector3(outerRadius * c, outerRadius * s, 0f), n, new Vector2(u, 1f));
        }

        for (var j = 0; j < segments; j++)
        {
            var i0 = j * 2;
            b.Quad(i0, i0 + 1, i0 + 3, i0 + 2);
        }

        return b.ToMesh("Ring");
    }

    /// <summary>An upright cylinder along y, centred on the origin, optionally closed at both ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, bool capped = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new MeshBuilder();
        var hy = height * 0.5f;
        for (var j = 0; j <= segments; j++)
        {
            var u = j / (float)segments;
            var (s, c) = MathF.SinCos(Tau * u);
            var n = new Vector3(c, 0f, s);
            b.Add(new Vector3(radius * c, -hy, radius * s), n, new Vector2(u, 0f));
            b.Add(new Vector3(radius * c, hy, radius * s), n, new Vector2(u, 1f));
        }

        for (var j = 0; j < segments; j++)
        {
            var i0 = j * 2;
            b.Quad(i0, i0 + 2, i0 + 3, i0 + 1);
        }

        if (capped)
        {
            AddFlatCap(b, radius, segments, -hy, -Vector3.UnitY);
            AddFlatCap(b, radius, segments, hy, Vector3.UnitY);
        }

        return b.ToMesh("Cylinder");
    }

    /// <summary>An axis-aligned box centred on the origin, one flat face a side.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var t = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var bt = Vector3.Cross(n, t);
            var c = n * h;
            var et = t * h;
            var eb = bt * h;
            var p0 = b.Add(c - et - eb, n, new Vector2(0f, 0f));
            var p1 = b.Add(c + et - eb, n, new Vector2(1f, 0f));
            var p2 = b.Add(c + et + eb, n, new Vector2(1f, 1f));
            var p3 = b.Add(c - et + eb, n, new Vector2(0f, 1f));
            b.Quad(p0, p1, p2, p3);
        }

        return b.ToMesh("Box");
    }

    /// <summary>A ring-shaped tube lying in the XZ plane around the y axis.</summary>
    public static Mesh Torus(float majorRadius, float minorRadius, int majorSegments = 32, int minorSegments = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);
        var b = new MeshBuilder();
        for (var i = 0; i <= majorSegments; i++)
        {
            var u = i / (float)majorSegments;
            var (su, cu) = MathF.SinCos(Tau * u);
            var centre = new Vector3(majorRadius * cu, 0f, majorRadius * su);
            var outward = new Vector3(cu, 0f, su);
            for (var j = 0; j <= minorSegments; j++)
            {
                var v = j / (float)minorSegments;
                var (sv, cv) = MathF.SinCos(Tau * v);
                var n = (outward * cv) + (Vector3.UnitY * sv);
                b.Add(centre + (n * minorRadius), n, new Vector2(u, v));
            }
        }

        var stride = minorSegments + 1;
        for (var i = 0; i < majorSegments; i++)
        {
            for (var j = 0; j < minorSegments; j++)
            {
                var a = (i * stride) + j;
                b.Quad(a, a + stride, a + stride + 1, a + 1);
            }
        }

        return b.ToMesh("Torus");
    }

    /// <summary>
    /// A closed tube along a path with a radius at each point; u runs around, v along the path.
    /// Ends are closed with flat fans.
    /// </summary>
    public static Mesh Tube(ReadOnlySpan<Vector3> path, ReadOnlySpan<float> radii, int sides = 16, string name = "Tube")
    {
        if (path.Length < 2 || radii.Length != path.Length)
        {
            throw new ArgumentException("A tube needs two or more points and one radius per point.");
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new MeshBuilder();
        var tangent = Vector3.Normalize(path[1] - path[0]);
        var normal = Vector3.Cross(tangent, Vector3.UnitZ);
        if (normal.LengthSquared() < 1e-6f)
        {
            normal = Vector3.Cross(tangent, Vector3.UnitX);
        }

        normal = Vector3.Normalize(normal);
        var stride = sides + 1;
        for (var i = 0; i < path.Length; i++)
        {
            var next = i + 1 < path.Length ? path[i + 1] : path[i];
            var prev = i > 0 ? path[i - 1] : path[i];
            var t = Vector3.Normalize(next - prev);

            // Parallel transport keeps the rings from twisting along a bend.
            normal = Vector3.Normalize(normal - (Vector3.Dot(normal, t) * t));
            tangent = t;
            var binormal = Vector3.Cross(tangent, normal);
            var v = i / (float)(path.Length - 1);
            for (var j = 0; j <= sides; j++)
            {
                var u = j / (float)sides;
                var (s, c) = MathF.SinCos(Tau * u);
                var n = (normal * c) + (binormal * s);
                b.Add(path[i] + (n * radii[i]), n, new Vector2(u, v));
            }
        }

        for (var i = 0; i < path.Length - 1; i++)
        {
            for (var j = 0; j < sides; j++)
            {
                var a = (i * stride) + j;
                b.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        }

        AddTubeEnd(b, path[0], Vector3.Normalize(path[0] - path[1]), 0, sides, 0f);
        var last = path.Length - 1;
        AddTubeEnd(b, path[last], Vector3.Normalize(path[last] - path[last - 1]), last * stride, sides, 1f);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A tube bent along an arc in the XY plane, thick in the middle and thin at the tips: a banana.
    /// The arc bulges towards -y and is centred on the origin; v runs tip to tip.
    /// </summary>
    public static Mesh CurvedTube(float arcRadius, float arcDegrees, float thickness, float tipFraction = 0.25f, int segmentsAlong = 24, int sides = 16)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segmentsAlong, 2);
        var count = segmentsAlong + 1;
        var path = new Vector3[count];
        var radii = new float[count];
        var half = arcDegrees * MathF.PI / 360f;
        var sag = arcRadius * (1f - MathF.Cos(half)) * 0.5f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)segmentsAlong;
            var a = -half + (2f * half * t);
            var (s, c) = MathF.SinCos(a);
            path[i] = new Vector3(arcRadius * s, arcRadius - (arcRadius * c) - sag, 0f);
            var profile = MathF.Sqrt(MathF.Max(0f, MathF.Sin(MathF.PI * t)));
            radii[i] = thickness * (tipFraction + ((1f - tipFraction) * profile));
        }

        return Tube(path, radii, sides, "CurvedTube");
    }

    private static void AddDome(MeshBuilder b, Vector3 radii, int segments, int rings, float thetaFrom, float thetaTo)
    {
        var first = b.Count;
        var inv = new Vector3(1f / (radii.X * radii.X), 1f / (radii.Y * radii.Y), 1f / (radii.Z * radii.Z));
        for (var i = 0; i <= rings; i++)
        {
            var v = i / (float)rings;
            var theta = thetaFrom + ((thetaTo - thetaFrom) * v);
            var (st, ct) = MathF.SinCos(theta);
            for (var j = 0; j <= segments; j++)
            {
                var u = j / (float)segments;
                var (sp, cp) = MathF.SinCos(Tau * u);
                var unit = new Vector3(st * cp, -ct, st * sp);
                var p = unit * radii;
                var n = Vector3.Normalize(p * inv);
                b.Add(p, n, new Vector2(u, (1f - ct) * 0.5f));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + (i * stride) + j;
                b.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        }
    }

    private static void AddFlatCap(MeshBuilder b, float radius, int segments, float y, Vector3 n)
    {
        var centre = b.Add(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        var first = b.Count;
        for (var j = 0; j <= segments; j++)
        {
            var (s, c) = MathF.SinCos(Tau * j / segments);
            b.Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + (0.5f * c), 0.5f + (0.5f * s)));
        }

        for (var j = 0; j < segments; j++)
        {
            b.Triangle(centre, first + j, first + j + 1);
        }
    }

    private static void AddTubeEnd(MeshBuilder b, Vector3 centre, Vector3 outward, int ringStart, int sides, float v)
    {
        var c = b.Add(centre, outward, new Vector2(0.5f, v));
        var first = b.Count;
        for (var j = 0; j <= sides; j++)
        {
            b.Add(b.Position(ringStart + j), outward, new Vector2(j / (float)sides, v));
        }

        for (var j = 0; j < sides; j++)
        {
            b.Triangle(c, first + j, first + j + 1);
        }
    }
}

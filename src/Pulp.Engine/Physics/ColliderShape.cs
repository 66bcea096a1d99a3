using System.Numerics;

namespace Pulp.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Sphere: centre <see cref="P0"/>. Capsule: segment
/// <see cref="P0"/>–<see cref="P1"/>. Both with <see cref="Radius"/>. Box: centre <see cref="P0"/>,
/// unit axes <see cref="U0"/>..<see cref="U2"/> and half extents <see cref="Half"/>.
/// </summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 U0;
    public Vector3 U1;
    public Vector3 U2;
    public Vector3 Half;
    public Vector3 Min;
    public Vector3 Max;

    public readonly Vector3 Center => Kind == ShapeKind.Capsule ? (P0 + P1) * 0.5f : P0;

    public readonly float BoundingRadius => Kind switch
    {
        ShapeKind.Sphere => Radius,
        ShapeKind.Capsule => (Vector3.Distance(P0, P1) * 0.5f) + Radius,
        _ => Half.Length(),
    };

    /// <summary>The smallest of the shape's half sizes; sweeps step by a fraction of it.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box ? MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : Radius;

    public void SetSphere(Vector3 center, float radius)
    {
        Kind = ShapeKind.Sphere;
        P0 = center;
        P1 = center;
        Radius = radius;
        var r = new Vector3(radius);
        Min = center - r;
        Max = center + r;
    }

    public void SetCapsule(Vector3 a, Vector3 b, float radius)
    {
        Kind = ShapeKind.Capsule;
        P0 = a;
        P1 = b;
        Radius = radius;
        var r = new Vector3(radius);
        Min = Vector3.Min(a, b) - r;
        Max = Vector3.Max(a, b) + r;
    }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        P0 = center;
        P1 = center;
        Radius = 0f;
        U0 = Vector3.Transform(Vector3.UnitX, rotation);
        U1 = Vector3.Transform(Vector3.UnitY, rotation);
        U2 = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
        var e = (Vector3.Abs(U0) * half.X) + (Vector3.Abs(U1) * half.Y) + (Vector3.Abs(U2) * half.Z);
        Min = center - e;
        Max = center + e;
    }

    public void Translate(Vector3 d)
    {
        P0 += d;
        P1 += d;
        Min += d;
        Max += d;
    }
}

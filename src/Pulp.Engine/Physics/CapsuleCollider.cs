/*
 * Turns a radius, height and axis into a world-space capsule for physics. Each setter reports its
 * change through ShapeChanged, and ComputeShape derives the segment and radius afresh from the
 * current transform on every call.
 */
using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A capsule along a local axis: <see cref="Height"/> end to end including the caps. The height
/// scales with that axis of the object's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _height = value;
            ShapeChanged();
        }
    }

    public Axis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref ColliderShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        float axisScale;
        float radiusScale;
        Vector3 localAxis;
        switch (_direction)
        {
            case Axis.X:
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                localAxis = Vector3.UnitX;
                break;
            case Axis.Z:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                localAxis = Vector3.UnitZ;
                break;
            // Axis.Y, and any value outside the enum, runs along Y.
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                localAxis = Vector3.UnitY;
                break;
        }

        var r = _radius * radiusScale;
        // The caps take one radius from each end. Height 2, radius 0.5 and scale (1, 3, 2) along Y
        // give r = 1 and half = 3 - 1 = 2, so 4 + 2 = 6 end to end. When r exceeds half the scaled
        // height, the zero leaves a sphere of radius r.
        var half = MathF.Max(0f, (_height * axisScale * 0.5f) - r);
        var c = t.TransformPoint(Center);
        // Only the rotation is applied, as half already carries the scale.
        var axis = Vector3.Transform(localAxis, t.Rotation) * half;
        shape.SetCapsule(c - axis, c + axis, r);
    }
}

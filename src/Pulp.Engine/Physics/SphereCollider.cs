using System.Numerics;

namespace Pulp.Engine;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    internal override void ComputeShape(ref ColliderShape shape)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.SetSphere(t.TransformPoint(Center), r);
    }
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>A box of <see cref="Size"/> in local units, turned with the object and scaled by it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void ComputeShape(ref ColliderShape shape)
    {
        var t = Transform;
        var half = _size * 0.5f * Vector3.Abs(t.LossyScale);
        shape.SetBox(t.TransformPoint(Center), t.Rotation, half);
    }
}

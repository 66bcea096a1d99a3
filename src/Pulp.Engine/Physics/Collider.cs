using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Base of the sphere, capsule and box colliders. A collider takes part in physics while it is
/// enabled and its object is active; it sits on its object's layer and belongs to the nearest
/// rigid body on its object or above it. A trigger reports entries; a solid collider is found by
/// queries and enters triggers, but solid contacts get no response.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private Rigidbody? _body;
    private int _bodyStamp = -1;

    private protected Collider()
    {
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The enabled rigid body nearest up the hierarchy (this object first), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var stamp = World.Physics.BodyStamp;
            if (_bodyStamp != stamp)
            {
                _body = FindBody();
                _bodyStamp = stamp;
            }

            return _body;
        }
    }

    /// <summary>World-space box around the shape as it is now.</summary>
    public Bounds Bounds
    {
        get
        {
            var shape = default(ColliderShape);
            ComputeShape(ref shape);
            return Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>Radius of the smallest sphere about the shape's centre that holds it, in world units.</summary>
    public float BoundingRadius
    {
        get
        {
            var shape = default(ColliderShape);
            ComputeShape(ref shape);
            return shape.BoundingRadius;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var shape = default(ColliderShape);
        ComputeShape(ref shape);
        return ShapeMath.ClosestPoint(in shape, point);
    }

    internal int Slot { get; set; } = -1;

    /// <summary>Counts disables, so a pair seen before a deactivation is new after it.</summary>
    internal int Epoch { get; private set; }

    /// <summary>Fills the world-space shape and its bounds from the transform as it is now.</summary>
    internal abstract void ComputeShape(ref ColliderShape shape);

    private protected void ShapeChanged()
    {
        if (Slot >= 0)
        {
            World.Physics.ShapeChanged(Slot);
        }
    }

    protected internal sealed override void OnEnable()
    {
        _bodyStamp = -1;
        World.Physics.Register(this);
    }

    protected internal sealed override void OnDisable()
    {
        Epoch++;
        World.Physics.Unregister(this);
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { Slot: >= 0 } body)
                {
                    return body;
                }
            }
        }

        return null;
    }
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

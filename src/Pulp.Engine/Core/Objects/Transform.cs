/*
 * Holds an object's local placement and its links to parent and children, and derives world values
 * from them on demand. Local writes and hierarchy changes end in Invalidate, which marks the whole
 * subtree dirty; the next world read goes through Refresh, which pulls fresh values from the
 * parent first. World setters convert back into the parent's space and store only local values.
 * SetParent is the general move, while the internal methods do partial relinking for creation,
 * destruction and pooling, so their callers must complete the other side of the link.
 */
using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and the hierarchy itself.
/// World values are cached and recomputed when this transform or a parent changes.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// The three world caches are valid only while _dirty is false; it starts true, so the first
    /// read computes them.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;
    /// <summary>
    /// The local values as captured by CaptureBuilt, which RestoreBuilt puts back when a pooled
    /// copy is reused.
    /// </summary>
    private Vector3 _builtPosition;
    private Quaternion _builtRotation = Quaternion.Identity;
    private Vector3 _builtScale = Vector3.One;

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    /// <summary>Counts every change of this transform or a parent; bodies use it to see teleports.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Animators and layouts write every frame; an unchanged value keeps the caches below.
            if (_localPosition != value)
            {
                _localPosition = value;
                Invalidate();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled version of the current rotation, such
            // as one of length 2, is not mistaken for a change.
            var normalized = Quaternion.Normalize(value);
            if (_localRotation != normalized)
            {
                _localRotation = normalized;
                Invalidate();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value)
            {
                _localScale = value;
                Invalidate();
            }
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // Only the parent's matrix is involved, so this transform's own rotation and scale do not
        // affect the result.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            // Undoes world = parent * local, the product in Refresh: with the parent turned 90
            // degrees about y and a target of 120 about y, the local turn is 30.
            var local = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
            LocalRotation = local;
        }
    }

    /// <summary>World scale as the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>
    /// Uses the rotation alone, so position and scale have no effect and the vector keeps its
    /// length.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter that finds a change invalidates separately, so Version can rise by two in
        // one call.
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>Turns by degrees about a world axis through the object's position.</summary>
    public void RotateAround(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathUtil.Deg2Rad) * Rotation;

    public int SiblingIndex
    {
        get => Parent is null ? World.RootIndexOf(SceneObject) : Parent._children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            World.MoveRoot(SceneObject, index);
            return;
        }

        Parent._children.Remove(this);
        // The index counts positions after the removal. With three children, two remain, so
        // int.MaxValue clamps to 2 and inserts at the end; a negative index clamps to 0.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves under a new parent; by default the world position, rotation and scale stay.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // A destroyed object stays where it died (an OnDestroy may try to move it).
        if (parent == Parent || SceneObject.IsDestroyed)
        {
            return;
        }

        // Starts at the new parent itself, so parenting to oneself is caught too. With A above B,
        // moving A under B walks B, then A, and throws before anything has changed; a loop in the
        // hierarchy would make Root and this walk endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        // World values and the active state must be read while the old parent is still linked;
        // after the switch they would be computed from the new one.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;

        if (Parent is null)
        {
            World.RemoveRoot(SceneObject);
        }
        else
        {
            Parent._children.Remove(this);
        }

        Parent = parent;
        if (parent is null)
        {
            World.AddRoot(SceneObject);
        }
        else
        {
            parent._children.Add(this);
        }

        if (worldPositionStays)
        {
            // Written to the fields, not the properties, so the move causes a single Invalidate
            // below. When world values need not stay, the local ones are kept and the object
            // shifts with its new parent.
            _localPosition = parent is null ? position : parent.InverseTransformPoint(position);
            _localRotation = parent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var ps = parent?.LossyScale ?? Vector3.One;
            // Per axis, a world scale of 6 under a parent scale of 2 gives a local scale of 3.
            _localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        Invalidate();
        World.HierarchyVersion++;
        World.LayoutVersion++;
        // Comes last because it may propagate an activation change, which should see the finished
        // links and cleared caches.
        SceneObject.ParentChanged(wasActive);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (var child in _children)
        {
            if (child.Name == childName)
            {
                return child;
            }
        }

        return null;
    }

    internal override void CaptureBuilt()
    {
        _builtPosition = _localPosition;
        _builtRotation = _localRotation;
        _builtScale = _localScale;
    }

    /// <summary>
    /// Writes the fields directly and invalidates even if nothing differs, so Version moves on for
    /// a reused copy.
    /// </summary>
    internal override void RestoreBuilt()
    {
        _localPosition = _builtPosition;
        _localRotation = _builtRotation;
        _localScale = _builtScale;
        Invalidate();
    }

    /// <summary>
    /// Does not unlink from an earlier parent or the root list, check for loops or keep the world
    /// position; the transform must not be linked anywhere yet.
    /// </summary>
    internal void SetParentForNew(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
        World.LayoutVersion++;
        Invalidate();
    }

    /// <summary>
    /// Removes only the parent's entry; the child's own Parent stays set until something clears it,
    /// as ForgetParent does.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>A pooled copy's root, destroyed under a parent, waits in the pool as a root.</summary>
    internal void ForgetParent()
    {
        // The old parent's child list is not touched here. PooledCopy.IsIntact rejects a root that
        // still has a parent, so this must run before parking.
        Parent = null;
        World.LayoutVersion++;
        Invalidate();
    }

    /// <summary>
    /// The live list, not a copy: changing the hierarchy during a foreach over it makes the
    /// enumerator throw.
    /// </summary>
    internal List<Transform> ChildList => _children;

    /// <summary>
    /// A parent scale of nearly zero cannot be divided out, so the world scale is kept as the local
    /// one instead of becoming infinite or NaN.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void Invalidate()
    {
        // Runs even if already dirty, since Version must count each change; stopping early there
        // would hide repeated moves between two reads.
        Version++;
        SceneObject.World.TransformVersion++;
        _dirty = true;
        foreach (var child in _children)
        {
            child.Invalidate();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        // System.Numerics transforms row vectors, so the leftmost matrix applies first: scale,
        // rotate, translate, then the parent's matrix.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
            // A plain per-axis product that ignores rotation: scale 2 under scale 3 gives 6, even
            // if the child is turned.
            _lossyScale = Parent.LossyScale * _localScale;
        }

        _dirty = false;
    }
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// The rigid-body simulation of one world: integrates the enabled bodies in fixed steps, finds
/// trigger pairs that start to overlap (sort and sweep on x, then exact shape tests) and reports
/// them after the step, and answers ray and overlap queries against the current transforms.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody> _bodies = new(512);
    private readonly TriggerPairs _pairs;
    private Collider[] _colliders = new Collider[64];
    private Transform[] _transforms = new Transform[64];
    private int[] _versions = new int[64];
    private ShapeSlot[] _shapes = new ShapeSlot[64];
    private Box[] _boxes = new Box[64];
    private int[] _order = new int[64];
    private int _count;
    private int _orderCount;
    private readonly QueryIndex _index = new();
    private int _checkedAt = int.MinValue;
    private bool _indexStale = true;
    private int _bodyChanges;
    private bool _shapeChanged;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _pairs = new TriggerPairs(world);
    }

    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity of the current scene, in units per second squared; each scene load starts from <see cref="DefaultGravity"/>.</summary>
    public Vector3 Gravity { get; set; } = DefaultGravity;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => _count;

    /// <summary>Enabled rigid bodies on active objects.</summary>
    public int BodyCount => _bodies.Count;

    internal World World => _world;

    /// <summary>Grows whenever a body is enabled or disabled or an object changes parent, so colliders find their body again.</summary>
    internal int BodyStamp => _bodyChanges + _world.HierarchyVersion;

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that the ray enters within
    /// <paramref name="maxDistance"/>, triggers included. Colliders that hold the ray's origin are not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f))
        {
            return false;
        }

        var o = ray.Origin;
        var d = ray.Direction;
        var far = float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;
        var end = o + (d * far);
        var segMin = Vector3.Min(o, end);
        var segMax = Vector3.Max(o, end);
        var best = maxDistance;
        var bestIndex = -1;
        var bestNormal = Vector3.Zero;
        var mask = layerMask.Value;
        RefreshIndex();
        _index.Range(segMin.X, segMax.X, out var from, out var to);
        var wide = _index.WideCount;
        for (var k = from - wide; k < to; k++)
        {
            var i = k < from ? _index.Wide(k - from + wide) : _index.Slot(k);
            if (_boxes[i].Apart(segMin, segMax) || (mask & (1 << _colliders[i].SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (ShapeMath.Raycast(in _shapes[i].Shape, o, d, best, out var t, out var n) &&
                (t < best || bestIndex < 0 || (t == best && _colliders[i].Serial < _colliders[bestIndex].Serial)))
            {
                best = t;
                bestIndex = i;
                bestNormal = n;
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        hit.Collider = _colliders[bestIndex];
        hit.Distance = best;
        hit.Point = o + (d * best);
        hit.Normal = bestNormal;
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(ray, maxDistance, LayerMask.Everything, out hit);

    /// <summary>
    /// Adds every collider on <paramref name="layerMask"/> that touches the sphere to
    /// <paramref name="results"/>, triggers included, in creation order; returns how many it added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var start = results.Count;
        var mask = layerMask.Value;
        var r = new Vector3(radius);
        var min = center - r;
        var max = center + r;
        RefreshIndex();
        _index.Range(min.X, max.X, out var from, out var to);
        var wide = _index.WideCount;
        for (var k = from - wide; k < to; k++)
        {
            var i = k < from ? _index.Wide(k - from + wide) : _index.Slot(k);
            if (_boxes[i].Apart(min, max))
            {
                continue;
            }

            var c = _colliders[i];
            if ((mask & (1 << c.SceneObject.Layer)) == 0 || !ShapeMath.OverlapsSphere(in _shapes[i].Shape, center, radius))
            {
                continue;
            }

            // Creation order: the registry's own order depends on enable history.
            SerialOrder.Insert(results, start, c);
        }

        return results.Count - start;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results) =>
        OverlapSphere(center, radius, LayerMask.Everything, results);

    internal void Register(Rigidbody body)
    {
        if (body.Slot >= 0)
        {
            return;
        }

        body.Slot = _bodies.Count;
        _bodies.Add(body);
        _bodyChanges++;
    }

    internal void Unregister(Rigidbody body)
    {
        var slot = body.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _bodies.Count - 1;
        if (slot != last)
        {
            _bodies[slot] = _bodies[last];
            _bodies[slot].Slot = slot;
        }

        _bodies.RemoveAt(last);
        body.Slot = -1;
        _bodyChanges++;
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0)
        {
            return;
        }

        if (_count == _colliders.Length)
        {
            Array.Resize(ref _colliders, _count * 2);
            Array.Resize(ref _transforms, _count * 2);
            Array.Resize(ref _versions, _count * 2);
            Array.Resize(ref _shapes, _count * 2);
            Array.Resize(ref _boxes, _count * 2);
            Array.Resize(ref _order, _count * 2);
        }

        collider.Slot = _count;
        _colliders[_count] = collider;
        _transforms[_count] = collider.Transform;
        _order[_orderCount++] = _count;
        _count++;
        ShapeChanged(collider.Slot);
    }

    /// <summary>The collider in <paramref name="slot"/> changed its own settings.</summary>
    internal void ShapeChanged(int slot)
    {
        _versions[slot] = int.MinValue;
        _shapeChanged = true;
    }

    internal void Unregister(Collider collider)
    {
        var slot = collider.Slot;
        if (slot < 0)
        {
            return;
        }

        var last = _count - 1;
        if (slot != last)
        {
            _colliders[slot] = _colliders[last];
            _transforms[slot] = _transforms[last];
            _versions[slot] = _versions[last];
            _shapes[slot] = _shapes[last];
            _boxes[slot] = _boxes[last];
            _colliders[slot].Slot = slot;
        }

        _colliders[last] = null!;
        _transforms[last] = null!;
        _count--;
        collider.Slot = -1;

        // The sweep order holds slots: drop the removed one and rename the moved one.
        var w = 0;
        for (var i = 0; i < _orderCount; i++)
        {
            var s = _order[i];
            if (s == slot)
            {
                continue;
            }

            _order[w++] = s == last ? slot : s;
        }

        _orderCount = w;
        _indexStale = true;
    }

    internal void Step(float dt)
    {
        var gravity = Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].Integrate(dt, gravity);
        }

        FindTriggerEntries();

        for (var i = 0; i < _bodies.Count; i++)
        {
            _bodies[i].SweptThisStep = false;
        }
    }

    internal void DispatchTriggers() => _pairs.Dispatch();

    /// <summary>A scene is about to be built: its gravity is its own.</summary>
    internal void BeginScene() => Gravity = DefaultGravity;

    /// <summary>Recomputes the shapes whose transform or settings changed; nothing when nothing moved.</summary>
    private void RefreshShapes()
    {
        var now = _world.TransformVersion;
        if (now == _checkedAt && !_shapeChanged)
        {
            return;
        }

        for (var i = 0; i < _count; i++)
        {
            var version = _transforms[i].Version;
            if (_versions[i] != version)
            {
                ref var shape = ref _shapes[i].Shape;
                _colliders[i].ComputeShape(ref shape);
                _boxes[i] = new Box(shape.Min, shape.Max);
                _versions[i] = version;
                _indexStale = true;
            }
        }

        _checkedAt = now;
        _shapeChanged = false;
    }

    /// <summary>
    /// Sorts the colliders by the left edge of their swept bounds (a step) or of their bounds now
    /// (queries). Insertion sort: the order barely changes from one use to the next.
    /// </summary>
    private void SortOrder(bool swept)
    {
        var order = _order;
        for (var i = 1; i < _orderCount; i++)
        {
            var v = order[i];
            var key = Left(v, swept);
            var j = i - 1;
            while (j >= 0 && Left(order[j], swept) > key)
            {
                order[j + 1] = order[j];
                j--;
            }

            order[j + 1] = v;
        }
    }

    private float Left(int slot, bool swept) => swept ? _shapes[slot].Min.X : _boxes[slot].Min.X;

    /// <summary>Fresh shapes, and the query index sorted by their bounds.</summary>
    private void RefreshIndex()
    {
        RefreshShapes();
        if (!_indexStale)
        {
            return;
        }

        SortOrder(swept: false);
        _index.Rebuild(_boxes, _order, _orderCount);
        _indexStale = false;
    }

    private void FindTriggerEntries()
    {
        // Refresh shapes, flags and swept bounds.
        var anyTrigger = false;
        RefreshShapes();
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _shapes[i];
            var c = _colliders[i];
            var body = c.AttachedRigidbody;
            s.Body = body;
            s.IsTrigger = c.IsTrigger;
            anyTrigger |= s.IsTrigger;
            s.Min = s.Shape.Min;
            s.Max = s.Shape.Max;
            if (body is not null && body.SweptThisStep)
            {
                s.Sweep = body.StepSweep;
                s.Min = Vector3.Min(s.Min, s.Shape.Min - s.Sweep);
                s.Max = Vector3.Max(s.Max, s.Shape.Max - s.Sweep);
            }
            else
            {
                s.Sweep = Vector3.Zero;
            }
        }

        _pairs.BeginStep();
        if (!anyTrigger)
        {
            _pairs.EndStep();
            return;
        }

        SortOrder(swept: true);
        var order = _order;
        var shapes = _shapes;

        for (var i = 0; i < _orderCount; i++)
        {
            var ia = order[i];
            ref var a = ref shapes[ia];
            var maxX = a.Max.X;
            for (var k = i + 1; k < _orderCount; k++)
            {
                var ib = order[k];
                ref var b = ref shapes[ib];
                if (b.Min.X > maxX)
                {
                    break;
                }

                if (!(a.IsTrigger || b.IsTrigger) || (a.Body is null && b.Body is null) || a.Body == b.Body)
                {
                    continue;
                }

                if (b.Min.Y > a.Max.Y || b.Max.Y < a.Min.Y || b.Min.Z > a.Max.Z || b.Max.Z < a.Min.Z)
                {
                    continue;
                }

                var sweep = a.Sweep - b.Sweep;
                var touching = sweep == Vector3.Zero
                    ? ShapeMath.Overlap(in a.Shape, in b.Shape)
                    : ShapeMath.SweptOverlap(in a.Shape, in b.Shape, sweep);
                if (touching)
                {
                    _pairs.Touching(_colliders[ia], _colliders[ib]);
                }
            }
        }

        _pairs.EndStep();
    }

    private struct ShapeSlot
    {
        public ColliderShape Shape;
        public Rigidbody? Body;
        public bool IsTrigger;
        public Vector3 Sweep;
        public Vector3 Min;
        public Vector3 Max;
    }
}

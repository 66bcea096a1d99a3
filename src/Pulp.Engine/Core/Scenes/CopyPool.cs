namespace Pulp.Engine;

/// <summary>
/// Copies of pooled templates that were destroyed and wait to be built again. A destroyed copy
/// has had its whole life (OnDisable, OnDestroy); a reused one is put back as its recipe left it
/// and wakes as a new copy would (Awake, OnEnable, Start), so nothing is allocated for it.
/// </summary>
internal sealed class CopyPool
{
    private readonly World _world;
    private readonly Dictionary<Template, Queue<PooledCopy>> _parked = [];

    public CopyPool(World world) => _world = world;

    /// <summary>Copies waiting in the pool, all templates together.</summary>
    public int ParkedCount { get; private set; }

    public int ParkedCountOf(Template template) => _parked.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// A parked copy put back as built, or null. A copy parked since the last start phase still
    /// sits in the frame lists and waits for that phase to drop it.
    /// </summary>
    public SceneObject? Take(Template template)
    {
        if (!_parked.TryGetValue(template, out var stack) || stack.Count == 0)
        {
            return null;
        }

        var copy = stack.Peek();
        if (copy.ParkedAt >= _world.Lifecycle.Commits)
        {
            return null;
        }

        stack.Dequeue();
        ParkedCount--;
        copy.Revive(_world);
        return copy.Root;
    }

    /// <summary>Called for a fresh copy of a pooled template, inside its build, before any callback.</summary>
    public void Adopt(Template template, SceneObject root) => root.PooledCopy = new PooledCopy(template, root);

    /// <summary>A copy that was just destroyed whole; kept when nothing moved in or out of it.</summary>
    public void Park(PooledCopy copy)
    {
        if (!copy.IsIntact())
        {
            copy.Root.PooledCopy = null;
            return;
        }

        copy.ParkedAt = _world.Lifecycle.Commits;
        if (!_parked.TryGetValue(copy.Template, out var stack))
        {
            stack = new Queue<PooledCopy>(8);
            _parked[copy.Template] = stack;
        }

        // Oldest first: the copies parked last may still wait for the start phase.
        stack.Enqueue(copy);
        ParkedCount++;
    }
}

/// <summary>One copy of a pooled template: its objects and components, and what its recipe set.</summary>
internal sealed class PooledCopy
{
    private readonly SceneObject[] _objects;
    private readonly int[] _parents;
    private readonly int[] _childCounts;
    private readonly int[] _componentCounts;
    private readonly bool[] _activeSelf;
    private readonly string[] _names;
    private readonly string[] _tags;
    private readonly int[] _layers;
    private readonly long[] _objectSerials;
    private readonly Component[] _components;
    private readonly long[] _componentSerials;
    private readonly Component[] _addOrder;
    private readonly long _serialSpan;

    public PooledCopy(Template template, SceneObject root)
    {
        Template = template;
        Root = root;

        // Creation order, which is the order the build's callbacks run in.
        var objects = new List<SceneObject>();
        Collect(root, objects);
        objects.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        _objects = [.. objects];
        var n = _objects.Length;
        _parents = new int[n];
        _childCounts = new int[n];
        _componentCounts = new int[n];
        _activeSelf = new bool[n];
        _names = new string[n];
        _tags = new string[n];
        _layers = new int[n];
        _objectSerials = new long[n];
        var components = new List<Component>();
        var first = root.Serial;
        var last = root.Serial;
        for (var i = 0; i < n; i++)
        {
            var obj = _objects[i];
            _parents[i] = obj.Transform.Parent is { } p && obj != root ? objects.IndexOf(p.SceneObject) : -1;
            _childCounts[i] = obj.Transform.ChildCount;
            _componentCounts[i] = obj.Components.Count;
            _activeSelf[i] = obj.ActiveSelf;
            _names[i] = obj.Name;
            _tags[i] = obj.Tag;
            _layers[i] = obj.Layer;
            _objectSerials[i] = obj.Serial;
            first = Math.Min(first, obj.Serial);
            last = Math.Max(last, obj.Serial);
            foreach (var c in obj.Components)
            {
                components.Add(c);
                first = Math.Min(first, c.Serial);
                last = Math.Max(last, c.Serial);
                c.CaptureBuilt();
            }
        }

        _components = [.. components];
        _componentSerials = new long[_components.Length];
        for (var i = 0; i < _components.Length; i++)
        {
            _componentSerials[i] = _components[i].Serial - first;
        }

        for (var i = 0; i < n; i++)
        {
            _objectSerials[i] -= first;
        }

        components.Sort(static (a, b) => a.Serial.CompareTo(b.Serial));
        _addOrder = [.. components];
        _serialSpan = last - first + 1;
    }

    public Template Template { get; }

    public SceneObject Root { get; }

    /// <summary>The world's start-phase count when this copy was parked.</summary>
    public long ParkedAt { get; set; }

    /// <summary>Every object still under its parent, with no child and no component more or less than built.</summary>
    public bool IsIntact()
    {
        if (Root.Transform.Parent is not null)
        {
            return false;
        }

        var c = 0;
        for (var i = 0; i < _objects.Length; i++)
        {
            var obj = _objects[i];
            if (obj.Transform.ChildCount != _childCounts[i] || obj.Components.Count != _componentCounts[i])
            {
                return false;
            }

            if (_parents[i] >= 0 && obj.Transform.Parent != _objects[_parents[i]].Transform)
            {
                return false;
            }

            for (var k = 0; k < _componentCounts[i]; k++)
            {
                if (obj.Components[k] != _components[c++])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Back into the world as its recipe built it, inside the build that the caller runs.</summary>
    public void Revive(World world)
    {
        var serial = world.ReserveSerials(_serialSpan);
        for (var i = 0; i < _objects.Length; i++)
        {
            var obj = _objects[i];
            obj.Serial = serial + _objectSerials[i];
            obj.IsDestroyed = false;
            obj.DestroyQueued = false;
            obj.Persistent = false;
            obj.Name = _names[i];
            obj.Tag = _tags[i];
            obj.Layer = _layers[i];
            obj.RestoreActiveSelf(_activeSelf[i]);
        }

        for (var i = 0; i < _components.Length; i++)
        {
            var c = _components[i];
            c.Serial = serial + _componentSerials[i];
            c.IsDestroyed = false;
            c.Awoken = false;
            c.AwaitingBuild = false;
            c.RestoreBuilt();
        }

        world.AddRoot(Root);
        SetActiveInHierarchy(Root.Transform, true);
        world.TransformVersion++;
        world.HierarchyVersion++;
        world.LayoutVersion++;
        foreach (var obj in _objects)
        {
            world.Lifecycle.ObjectCreated(obj);
        }

        foreach (var c in _addOrder)
        {
            world.Lifecycle.ComponentAdded(c);
        }
    }

    private static void SetActiveInHierarchy(Transform t, bool parentActive)
    {
        var active = parentActive && t.SceneObject.ActiveSelf;
        t.SceneObject.ActiveInHierarchy = active;
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            SetActiveInHierarchy(children[i], active);
        }
    }

    private static void Collect(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            Collect(child.SceneObject, into);
        }
    }
}

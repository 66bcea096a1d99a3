namespace Pulp.Engine;

/// <summary>
/// Runs Awake, OnEnable, OnDisable and OnDestroy at the right moments, and keeps the
/// ordered lists of behaviours that the frame loop walks. While objects are being built
/// (a template copy or a scene), callbacks of the objects being built wait until the whole
/// hierarchy exists; objects that existed before the build keep their callbacks, and components
/// added to them during the build wake when it ends.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    // Room for a full game scene, so a round's start does not grow them.
    private static readonly Predicate<Behaviour> Destroyed = static b => b.IsDestroyed;

    private readonly List<Behaviour> _all = new(4096);
    private readonly List<Behaviour> _updaters = new(2048);
    private readonly List<Behaviour> _fixedUpdaters = new(256);
    private readonly List<Behaviour> _pending = new(256);
    private readonly Stack<List<SceneObject>> _spareBuilt = new();
    private readonly Stack<List<Component>> _spareAdded = new();
    private List<SceneObject> _built = new(64);
    private List<Component> _addedToExisting = new(16);
    private int _buildDepth;
    private bool _anyRemoved;

    public Lifecycle(World world) => _world = world;

    public bool IsBuilding => _buildDepth > 0;

    public List<Behaviour> All => _all;

    public List<Behaviour> Updaters => _updaters;

    public List<Behaviour> FixedUpdaters => _fixedUpdaters;

    public int BehaviourCount => _all.Count + _pending.Count;

    /// <summary>How many start phases have committed their behaviours.</summary>
    public long Commits { get; private set; }

    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0)
        {
            return;
        }

        // Callbacks below may build again; the lists go back once every callback is done.
        var built = _built;
        var added = _addedToExisting;
        _built = _spareBuilt.Count > 0 ? _spareBuilt.Pop() : new(64);
        _addedToExisting = _spareAdded.Count > 0 ? _spareAdded.Pop() : new(16);
        foreach (var obj in built)
        {
            obj.InBuild = false;
        }

        foreach (var obj in built)
        {
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            // Components that a callback adds meanwhile wake by themselves when added.
            var comps = obj.Components;
            var count = comps.Count;
            for (var i = 0; i < count && obj.ActiveInHierarchy; i++)
            {
                Activate(comps[i]);
            }
        }

        foreach (var c in added)
        {
            c.AwaitingBuild = false;
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                Activate(c);
            }
        }

        built.Clear();
        added.Clear();
        _spareBuilt.Push(built);
        _spareAdded.Push(added);
    }

    public void ObjectCreated(SceneObject obj)
    {
        if (IsBuilding)
        {
            obj.InBuild = true;
            _built.Add(obj);
        }
    }

    public void ComponentAdded(Component component)
    {
        if (component is Behaviour b)
        {
            _pending.Add(b);
        }

        var obj = component.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (!IsBuilding)
        {
            Activate(component);
        }
        else if (!obj.InBuild)
        {
            component.AwaitingBuild = true;
            _addedToExisting.Add(component);
        }
    }

    /// <summary>Sets the active-in-hierarchy flag below <paramref name="root"/> and runs the callbacks.</summary>
    public void Propagate(SceneObject root, bool active)
    {
        root.ActiveInHierarchy = active;

        // Objects being built get their callbacks when the build ends; existing ones get them now.
        if (!root.InBuild)
        {
            // Components that a callback adds meanwhile wake by themselves when added.
            var comps = root.Components;
            var count = comps.Count;
            for (var i = 0; i < count; i++)
            {
                // A callback switched the object back: the nested change has done the rest.
                if (root.ActiveInHierarchy != active)
                {
                    return;
                }

                if (comps[i].AwaitingBuild)
                {
                    continue;
                }

                if (active)
                {
                    Activate(comps[i]);
                }
                else
                {
                    Deactivate(comps[i]);
                }
            }
        }

        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count && root.ActiveInHierarchy == active; i++)
        {
            var childTransform = children[i];
            var child = childTransform.SceneObject;
            if (child.ActiveSelf && child.ActiveInHierarchy != active && !child.IsDestroyed)
            {
                Propagate(child, active);

                // A callback moved children in or out; start over, those done are skipped.
                if (i >= children.Count || children[i] != childTransform)
                {
                    i = -1;
                }
            }
        }
    }

    /// <summary>Moves behaviours added since the last commit into the frame lists and drops destroyed ones.</summary>
    public void Commit()
    {
        Commits++;
        if (_anyRemoved)
        {
            _all.RemoveAll(Destroyed);
            _updaters.RemoveAll(Destroyed);
            _fixedUpdaters.RemoveAll(Destroyed);
            _anyRemoved = false;
        }

        if (_pending.Count == 0)
        {
            return;
        }

        _world.ActivationVersion++;
        foreach (var b in _pending)
        {
            if (b.IsDestroyed)
            {
                continue;
            }

            _all.Add(b);
            var o = b.Overridden;
            if ((o & Behaviour.Overrides.Update) != 0)
            {
                _updaters.Add(b);
            }

            if ((o & Behaviour.Overrides.FixedUpdate) != 0)
            {
                _fixedUpdaters.Add(b);
            }
        }

        _pending.Clear();
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (obj.ActiveInHierarchy)
        {
            obj.SetActiveForDestroy();

            // An OnDisable may have destroyed it already.
            if (obj.IsDestroyed)
            {
                return;
            }
        }

        DestroyTree(obj);
        var parent = obj.Transform.Parent;
        if (parent is null)
        {
            _world.RemoveRoot(obj);
        }
        else
        {
            parent.DetachChildForDestroy(obj.Transform);
        }

        if (obj.PooledCopy is { } copy)
        {
            obj.Transform.ForgetParent();
            _world.Pool.Park(copy);
        }
    }

    private void DestroyTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        _world.LayoutVersion++;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];

            // Only when a callback destroyed the tree while it was being switched off.
            if (c is Behaviour { EnableSent: true } live)
            {
                live.EnableSent = false;
                _world.Guard(live, Callbacks.OnDisable);
            }

            if (c.Awoken)
            {
                _world.Guard(c, Callbacks.OnDestroy);
            }

            c.IsDestroyed = true;
            c.Removed();
            if (c is Behaviour b)
            {
                if (b.RoutineCount > 0)
                {
                    _world.Routines.StopAll(b);
                }

                if (b.InvokeCount > 0)
                {
                    _world.Invokes.Cancel(b, null);
                }

                _anyRemoved = true;
            }
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
    }

    private void Activate(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            _world.Guard(c, Callbacks.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (c is Behaviour { Enabled: true, EnableSent: false } b)
        {
            b.EnableSent = true;
            _world.Guard(b, Callbacks.OnEnable);
        }
    }

    private void Deactivate(Component c)
    {
        if (c is not Behaviour b || !c.Awoken || c.IsDestroyed)
        {
            return;
        }

        if (b.EnableSent)
        {
            b.EnableSent = false;
            _world.Guard(b, Callbacks.OnDisable);
        }

        if (b.RoutineCount > 0)
        {
            _world.Routines.StopAll(b);
        }
    }
}

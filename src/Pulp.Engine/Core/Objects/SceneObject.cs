using System.Numerics;

namespace Pulp.Engine;

/// <summary>An object in the scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    internal SceneObject(World world, string name, long serial)
    {
        World = world;
        Name = name;
        Serial = serial;
        Transform = new Transform();
        Transform.Attach(this, serial);
        _components.Add(Transform);
    }

    public World World { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get => _activeInHierarchy;
        internal set
        {
            if (value && !_activeInHierarchy)
            {
                World.ActivationVersion++;
            }

            _activeInHierarchy = value;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked to survive scene loads.</summary>
    public bool Persistent { get; internal set; }

    internal long Serial { get; set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Created by the build in progress; its callbacks wait until the build ends.</summary>
    internal bool InBuild { get; set; }

    /// <summary>The pooled copy this object is the root of, if its template is pooled.</summary>
    internal PooledCopy? PooledCopy { get; set; }

    internal List<Component> Components => _components;

    /// <summary>The first rectangle added, kept at hand: the interface asks for it every frame.</summary>
    internal RectTransform? Rect { get; set; }

    public IReadOnlyList<Component> AllComponents => _components;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        var now = value && parentActive;
        if (now != ActiveInHierarchy)
        {
            World.Lifecycle.Propagate(this, now);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a component built by the caller (for components whose constructor takes values).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        }

        component.Attach(this, World.NextSerial());
        if (component is Behaviour behaviour)
        {
            // Which frame callbacks the type overrides is read by reflection once per type: here, while
            // the scene or a pool is built, rather than when a prewarmed copy first wakes in play.
            _ = behaviour.Overridden;
        }

        _components.Add(component);
        World.LayoutVersion++;
        component.Attached();
        World.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Shared generic code tests `is T` through a slow runtime cast for every component; a sealed
        // type is matched exactly as well by comparing types, which is the common case and cheap.
        if (SealedType<T>.Is)
        {
            var type = typeof(T);
            for (var i = 0; i < _components.Count; i++)
            {
                var c = _components[i];
                if (c.GetType() == type && !c.IsDestroyed)
                {
                    return (T)(object)c;
                }
            }

            return null;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First component of type T on this object or below it, depth first, parent before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Creates a child object; shorthand used by scene builders.</summary>
    public SceneObject CreateChild(string name, Vector3 localPosition = default)
    {
        var child = World.CreateObject(name, Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>For a reused copy: the flag as built, without callbacks (the copy wakes as a new one).</summary>
    internal void RestoreActiveSelf(bool value) => _activeSelf = value;

    internal void SetActiveForDestroy() => World.Lifecycle.Propagate(this, false);

    internal void ParentChanged(bool wasActive)
    {
        var parentActive = Transform.Parent is null || Transform.Parent.SceneObject.ActiveInHierarchy;
        var now = _activeSelf && parentActive;
        if (now != wasActive)
        {
            World.Lifecycle.Propagate(this, now);
        }
    }

    public override string ToString() => Name;

    private static class SealedType<T>
    {
        public static readonly bool Is = typeof(T).IsSealed;
    }
}

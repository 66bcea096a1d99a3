namespace Pulp.Engine;

/// <summary>
/// A piece of data or behaviour attached to one <see cref="SceneObject"/>.
/// Plain components (such as <see cref="Transform"/>) get <see cref="Awake"/> and
/// <see cref="OnDestroy"/> only; <see cref="Behaviour"/> adds the frame callbacks.
/// </summary>
public abstract class Component
{
    private SceneObject? _owner;
    private bool _destroyed;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject => _owner ?? NotAttached();

    public Transform Transform => SceneObject.Transform;

    public World World => SceneObject.World;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>True once the component or its object is destroyed.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            // A pooled copy's parts come back to life when it is handed out again.
            if (!value && _destroyed && _owner is not null)
            {
                _owner.World.ActivationVersion++;
            }

            _destroyed = value;
        }
    }

    internal bool Awoken { get; set; }

    /// <summary>Added to an existing object during a build; wakes when the build ends.</summary>
    internal bool AwaitingBuild { get; set; }

    internal bool IsAttached => _owner is not null;

    internal long Serial { get; set; }

    internal void Attach(SceneObject owner, long serial)
    {
        _owner = owner;
        Serial = serial;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // A throw of its own keeps the getter small enough to inline: it is asked for everywhere, every frame.
    private static SceneObject NotAttached() => throw new InvalidOperationException("The component is not attached.");

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called when the object is destroyed, if <see cref="Awake"/> ran.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called once the component sits on its object, before any callback (engine bookkeeping).</summary>
    internal virtual void Attached()
    {
    }

    /// <summary>Called when the component's object is destroyed, woken or not (engine bookkeeping).</summary>
    internal virtual void Removed()
    {
    }

    /// <summary>Keeps what a pooled template's recipe set, so a reused copy starts as built.</summary>
    internal virtual void CaptureBuilt()
    {
    }

    /// <summary>Puts back what <see cref="CaptureBuilt"/> kept, before a reused copy wakes again.</summary>
    internal virtual void RestoreBuilt()
    {
    }
}

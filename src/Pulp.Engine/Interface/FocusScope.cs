namespace Pulp.Engine;

/// <summary>
/// A menu, panel, popup or card whose controls the keyboard and gamepad can move between. While
/// several are on screen the one with the highest <see cref="priority"/> has the focus (the latest
/// of equals). Its controls are the interactable <see cref="Selectable"/>s under it, in hierarchy
/// order, unless <see cref="order"/> names them.
/// </summary>
public sealed class FocusScope : Behaviour
{
    public int priority;

    /// <summary>The control focused when the scope takes the focus; else the first.</summary>
    public Selectable? firstSelected;

    /// <summary>The controls in their order; empty for all under the scope.</summary>
    public Selectable[] order = [];

    /// <summary>Escape (or a gamepad's B) while this scope has the focus; null when its owner handles Escape itself.</summary>
    public Action? onBack;

    /// <summary>An extra condition for taking the focus (a panel that is out of view, say).</summary>
    public Func<bool>? isOpen;

    // Room for a panel's controls, so a panel coming in during play allocates nothing.
    private readonly List<Selectable> _found = new(32);

    internal long Registered { get; private set; }

    internal bool IsOpen => IsActiveAndEnabled && (isOpen?.Invoke() ?? true);

    /// <summary>The scope's controls that can take the focus now, in order.</summary>
    public void Controls(List<Selectable> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        if (order.Length > 0)
        {
            foreach (var s in order)
            {
                if (s is { IsDestroyed: false } && s.IsInteractable())
                {
                    into.Add(s);
                }
            }

            return;
        }

        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        foreach (var s in _found)
        {
            if (s.IsInteractable() && !s.IgnoresFocus)
            {
                into.Add(s);
            }
        }
    }

    protected internal override void OnEnable()
    {
        Registered = World.Time.FrameCount;
        FocusScopes.Of(World).Add(this);
    }

    protected internal override void OnDisable() => FocusScopes.Of(World).Remove(this);
}

/// <summary>The world's focus scopes that are enabled now.</summary>
internal sealed class FocusScopes
{
    private readonly List<FocusScope> _scopes = new(16);

    public static FocusScopes Of(World world) => world.Services.GetOrAdd(0, static _ => new FocusScopes());

    public void Add(FocusScope scope)
    {
        if (!_scopes.Contains(scope))
        {
            _scopes.Add(scope);
        }
    }

    public void Remove(FocusScope scope) => _scopes.Remove(scope);

    /// <summary>The open scope with the highest priority, the latest of equals.</summary>
    public FocusScope? Top()
    {
        FocusScope? top = null;
        for (var i = 0; i < _scopes.Count; i++)
        {
            var s = _scopes[i];
            if (s.IsDestroyed)
            {
                _scopes.RemoveAt(i--);
                continue;
            }

            if (!s.IsOpen)
            {
                continue;
            }

            if (top is null || s.priority > top.priority || (s.priority == top.priority && s.Registered >= top.Registered))
            {
                top = s;
            }
        }

        return top;
    }
}

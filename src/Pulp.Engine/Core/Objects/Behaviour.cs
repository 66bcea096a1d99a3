using System.Diagnostics.CodeAnalysis;

namespace Pulp.Engine;

/// <summary>
/// A component with an enabled flag and frame callbacks.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><see cref="Component.Awake"/>: once, when the object is first active in the hierarchy
/// (at once for an active copy, at the first activation of an inactive one).</item>
/// <item><see cref="OnEnable"/>: after Awake and on every later activation while enabled.</item>
/// <item><see cref="Start"/>: once, in the frame's start phase before the first
/// <see cref="Update"/> after the first activation (a pooled copy starts when first handed out).</item>
/// <item><see cref="FixedUpdate"/> each physics step, <see cref="Update"/> each frame, while
/// active and enabled and started.</item>
/// <item><see cref="OnDisable"/>: on every deactivation or disable; deactivation also ends the
/// object's routines (delayed calls survive it).</item>
/// <item><see cref="Component.OnDestroy"/>: at destruction (end of the frame); routines and
/// delayed calls end with it.</item>
/// </list>
/// Delayed calls find their methods by name and the frame loop asks which callbacks a type
/// overrides, so every behaviour type keeps its methods when the program is trimmed.
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Behaviour : Component
{
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private bool _builtEnabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value && IsAttached)
            {
                World.ActivationVersion++;
            }

            if (IsDestroyed)
            {
                return;
            }

            // Only woken components get the callbacks: during a build those are the ones that existed before it.
            if (value && Awoken && !EnableSent && SceneObject.ActiveInHierarchy)
            {
                EnableSent = true;
                World.Guard(this, Callbacks.OnEnable);
            }
            else if (!value && EnableSent)
            {
                EnableSent = false;
                World.Guard(this, Callbacks.OnDisable);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    internal bool Started { get; set; }

    /// <summary>OnEnable was the last of OnEnable and OnDisable it received, so each comes once per change.</summary>
    internal bool EnableSent { get; set; }

    internal int RoutineCount { get; set; }

    internal int InvokeCount { get; set; }

    internal Dictionary<string, Action>? InvokeTargets { get; set; }

    internal Overrides Overridden => BehaviourTypes.OverridesOf(GetType());

    /// <summary>Shorthand for the world's clock.</summary>
    protected Clock Time => World.Time;

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>A collider started to overlap a trigger on this object (or on its body).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    internal override void CaptureBuilt() => _builtEnabled = _enabled;

    internal override void RestoreBuilt()
    {
        _enabled = _builtEnabled;
        Started = false;
        EnableSent = false;
        World.ActivationVersion++;
    }

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float period)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(period);
        World.Invokes.Schedule(this, methodName, delay, period);
    }

    /// <summary>
    /// Looks the named method up now (in Awake, say), so its first delayed call in play finds it
    /// ready and allocates nothing. Fails as <see cref="Invoke"/> would for a name the type lacks.
    /// </summary>
    protected void PrepareInvoke(string methodName) => Invokes.Resolve(this, methodName);

    public void CancelInvoke() => World.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Invokes.Cancel(this, methodName);

    public bool IsInvoking() => World.Invokes.IsPending(this, null);

    public bool IsInvoking(string methodName) => World.Invokes.IsPending(this, methodName);

    protected SceneObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    protected SceneObject Instantiate(Template template) => World.Instantiate(template);

    protected void Destroy(SceneObject target, float delay = 0f) => World.Destroy(target, delay);

    [Flags]
    internal enum Overrides
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
    }
}

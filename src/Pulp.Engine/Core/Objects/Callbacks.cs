namespace Pulp.Engine;

/// <summary>
/// The engine's calls into behaviours, made once. A static lambda at its call site is only made the
/// first time that line runs (the first trigger, the first destroy in play); these are all made
/// together, with the first scene.
/// </summary>
internal static class Callbacks
{
    public static readonly Action<Component> Awake = static x => x.Awake();
    public static readonly Action<Component> OnDestroy = static x => x.OnDestroy();
    public static readonly Action<Behaviour> OnEnable = static x => x.OnEnable();
    public static readonly Action<Behaviour> OnDisable = static x => x.OnDisable();
    public static readonly Action<Behaviour> Start = static x => x.Start();
    public static readonly Action<Behaviour> Update = static x => x.Update();
    public static readonly Action<Behaviour> FixedUpdate = static x => x.FixedUpdate();
    public static readonly Action<Behaviour, Collider> OnTriggerEnter = static (target, other) => target.OnTriggerEnter(other);
}

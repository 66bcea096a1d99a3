using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Deactivates its object a fixed time after each activation.</summary>
public sealed class DisableGameObject : Behaviour
{
    public float delay;

    public void DisableObj() => SceneObject.SetActive(false);

    protected override void Awake() => PrepareInvoke(nameof(DisableObj));

    protected override void OnEnable() => Invoke(nameof(DisableObj), delay);

    // Each activation starts a fresh count.
    protected override void OnDisable() => CancelInvoke();
}

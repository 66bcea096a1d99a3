using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Counts the game seconds a scene spends slowed, for --stats. Watches only.</summary>
public sealed class SlowTimeMeter : Behaviour
{
    private EffectStats? stats;

    protected override void Awake() => stats = EffectStats.Ensure(World);

    protected override void Update() => stats?.CountFrame(Time.TimeScale, Time.DeltaTime);
}

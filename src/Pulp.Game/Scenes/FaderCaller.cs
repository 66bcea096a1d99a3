using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Placed in every scene so the screen fader exists from the first scene on.</summary>
public sealed class FaderCaller : Behaviour
{
    protected override void Start() => ScreenFaderSingleton.Of(World)?.DebugSpawn();
}

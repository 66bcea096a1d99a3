using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The freeze power-up's effect. The launch scheduler holds back freeze bananas while it is on.</summary>
public sealed class FreezeEffect : Behaviour
{
    public bool freezeEffectIsOn;
}

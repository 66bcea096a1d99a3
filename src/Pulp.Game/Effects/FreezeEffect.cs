using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The freeze power-up's effect. The launch scheduler holds back freeze bananas while it is on.</summary>
public sealed class FreezeEffect : Behaviour
{
    public bool freezeEffectIsOn;

    /// <summary>Started by slicing its banana; the effect itself comes with the power-ups.</summary>
    public void StartEffect()
    {
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The frenzy power-up's effect. The launch scheduler holds back frenzy bananas while it is on.</summary>
public sealed class FrenzyEffect : Behaviour
{
    public bool frenzyEffectIsOn;

    /// <summary>Started by slicing its banana; the effect itself comes with the power-ups.</summary>
    public void StartEffect()
    {
    }
}

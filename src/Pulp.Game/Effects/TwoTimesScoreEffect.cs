using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The double-score power-up's effect. The launch scheduler holds back its bananas while it is on.</summary>
public sealed class TwoTimesScoreEffect : Behaviour
{
    public bool twoTimesScoreIsOn;

    /// <summary>Started by slicing its banana; the effect itself comes with the power-ups.</summary>
    public void StartEffect()
    {
    }
}

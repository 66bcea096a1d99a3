using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What the round controller asks of the scene's power-up effects.</summary>
public static class PowerUpEffects
{
    /// <summary>Ends every running effect at the round's end, so nothing of them outlives the play.</summary>
    public static void EndAtRoundEnd(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.FindWithTag(Tags.freezeEffectGameObjectTag)?.GetComponent<FreezeEffect>()?.EndAtRoundEnd();
        world.FindWithTag(Tags.frenzyEffectGameObjectTag)?.GetComponent<FrenzyEffect>()?.EndAtRoundEnd();
        world.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)?.GetComponent<TwoTimesScoreEffect>()?.EndAtRoundEnd();
    }
}

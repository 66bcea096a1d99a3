namespace Pulp.Game.Tests.Effects;

public sealed class EffectAllocationTests
{
    [Fact]
    public void EffectsStartedAgainInPlayAllocateNothing()
    {
        var s = new EffectScene();

        // Warm-up: each effect plays twice to its end, overlapping the others, and the round starts;
        // the frenzy's side fruit meanwhile grow the physics' lists to what such flights need.
        s.Freeze.StartEffect();
        s.Frenzy.StartEffect();
        s.Double.StartEffect();
        s.Host.StepSeconds(24f);
        s.Freeze.StartEffect();
        s.Frenzy.StartEffect();
        s.Double.StartEffect();
        s.Host.StepSeconds(24f);
        Assert.False(s.Freeze.freezeEffectIsOn || s.Frenzy.frenzyEffectIsOn || s.Double.twoTimesScoreIsOn);
        TypeCheckCache.Fill();

        var before = GC.GetAllocatedBytesForCurrentThread();
        s.Freeze.StartEffect();
        s.Frenzy.StartEffect();
        s.Double.StartEffect();
        s.Host.StepSeconds(10f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(s.Freeze.freezeEffectIsOn && s.Frenzy.frenzyEffectIsOn && s.Double.twoTimesScoreIsOn);
        Assert.Equal(0, allocated);
    }
}

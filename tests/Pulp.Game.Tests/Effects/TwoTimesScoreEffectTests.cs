/*
 * Checks that a double-score banana raises the worth of a cut in Arcade only, and that the effect
 * ends on time even if a second banana is cut. PointsForACut measures the worth by cutting a real
 * fruit and comparing the mode's score before and after.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class TwoTimesScoreEffectTests
{
    [Theory]
    [InlineData(GameHost.Arcade, 2)]
    [InlineData(GameHost.Classic, 1)]
    [InlineData(GameHost.Relax, 1)]
    public void ADoubleScoreMakesACutWorthTwoInArcadeForTenGameSeconds(int scene, int doubled)
    {
        var s = new EffectScene(scene);
        var mode = s.Scene.Controller.gameModes;
        var text = s.Double.twoTimesScoreText!;
        Assert.False(text.ActiveSelf);

        var start = s.CutBanana(ObjectType.TwoTimesScoreBanana);
        Assert.True(text.ActiveSelf);
        Assert.Equal(doubled, PointsForACut(s, mode));
        s.StepUntilGameTime(start, 9.9);
        // The flag is on in every mode; only the points differ, as the doubled column shows.
        Assert.True(s.Double.twoTimesScoreIsOn);
        Assert.Equal(doubled, PointsForACut(s, mode));

        s.StepUntilGameTime(start, TwoTimesScoreEffect.Duration + 0.05);
        Assert.False(s.Double.twoTimesScoreIsOn);
        Assert.False(text.ActiveSelf);
        Assert.Equal(1, PointsForACut(s, mode));
        Assert.Equal(1, EffectStats.Of(s.World)!.DoubleScores);
    }

    [Fact]
    public void ASecondBananaFourSecondsLaterAddsNoTime()
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.TwoTimesScoreBanana);
        s.StepUntilGameTime(start, 4.0);
        s.CutBanana(ObjectType.TwoTimesScoreBanana);
        // Still measured from the first cut. Had the second banana added time, the effect would be
        // running here.
        s.StepUntilGameTime(start, TwoTimesScoreEffect.Duration + 0.05);
        Assert.False(s.Double.twoTimesScoreIsOn);
        Assert.False(s.Double.twoTimesScoreText!.ActiveSelf);
    }

    private static int PointsForACut(EffectScene s, GameModes mode)
    {
        var before = GameVariables.Of(s.World).CurrentScore(mode);
        // Cuts one fresh fruit, so the score difference is the worth of a single cut.
        s.Scene.Cut(s.Scene.Fruit(new Vector3(30f, -20f, 0f)));
        return GameVariables.Of(s.World).CurrentScore(mode) - before;
    }
}

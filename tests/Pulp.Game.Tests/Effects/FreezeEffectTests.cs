/*
 * Follows a freeze through game time: the slowdown, the flag, the text, border and snow, a second
 * start during the first, and a scene change. Most checks measure from the game time of the cut
 * that CutBanana returns, or from the time read just before StartEffect. Game time itself runs at
 * half rate during the slowdown, so the tests step until a game time is reached instead of
 * counting frames.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class FreezeEffectTests
{
    private const float F = EffectSceneParts.FreezeTextFadeIn;
    /// <summary>
    /// Game seconds from the cut to the return of normal speed and the clearing of the flag; the
    /// slowdown itself runs from F to End.
    /// </summary>
    private const float End = EffectSceneParts.FreezeTextFadeIn + EffectSceneParts.FrostHold + 1f;

    [Fact]
    public void ACutFreezeBananaSlowsTheGameToHalfFromTheTextFadeInOnAndRestoresItAfterItsDuration()
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FreezeBanana);
        Assert.True(s.Freeze.freezeEffectIsOn);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(1, EffectStats.Of(s.World)!.Freezes);

        // Record when the time scale changes, in game seconds after the cut.
        double? slowed = null;
        double? restored = null;
        var flagOffAt = 0.0;
        var previous = s.TimeScale;
        // The condition doubles as a probe: it is evaluated as frames pass, notes each change of
        // time scale, and stops the run once normal speed is back.
        s.Host.StepUntil(
            () =>
            {
                var scale = s.TimeScale;
                if (scale != previous)
                {
                    if (scale == FreezeEffect.SlowdownTimeScale)
                    {
                        // Only the first change to each scale is kept, so a later repeat could not
                        // overwrite the time.
                        slowed ??= s.Now - start;
                    }
                    else if (scale == 1f)
                    {
                        restored ??= s.Now - start;
                        // NaN stands for a flag still on at the moment of restoring. It can't
                        // equal the restored time, so the comparison below then fails.
                        flagOffAt = s.Freeze.freezeEffectIsOn ? double.NaN : s.Now - start;
                    }

                    previous = scale;
                }

                return restored is not null;
            },
            60 * 30);

        // The steps are delayed calls: they run in the first frame whose game time reaches them.
        Assert.InRange(slowed!.Value, F, F + (1.0 / 60));
        // The window is half as wide as the one above because a 1/60 s frame at half speed
        // advances game time by only 1/120 s.
        Assert.InRange(restored!.Value, End, End + (1.0 / 120));
        Assert.Equal(restored.Value, flagOffAt);
        // Compared after rounding to one decimal, which absorbs the frame by which each step may
        // come late.
        Assert.Equal(5.0, EffectStats.Of(s.World)!.SlowSeconds, 1);
    }

    /// <summary>
    /// The rows sample one freeze: before the slowdown (0.25), with text and border both up (1.0),
    /// the text half faded (2.3), the border alone (3.0), the border half faded (4.5), both gone
    /// but still slow (5.2), and all over (5.7).
    /// </summary>
    [Theory]
    [InlineData(0.25, 1f, 0.5f, 0.5f, false)]
    [InlineData(1.0, 0.5f, 0.97f, 0.97f, true)]
    [InlineData(2.3, 0.5f, 0.48f, 0.97f, true)]
    [InlineData(3.0, 0.5f, 0f, 0.97f, true)]
    [InlineData(4.5, 0.5f, 0f, 0.48f, true)]
    [InlineData(5.2, 0.5f, 0f, 0f, true)]
    [InlineData(5.7, 1f, 0f, 0f, false)]
    public void TheTextBorderAndSnowFollowTheirOwnSchedules(double moment, float timeScale, float textAlpha, float borderAlpha, bool snow)
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FreezeBanana);
        s.StepUntilGameTime(start, moment);

        var f = s.Freeze;
        Assert.Equal(timeScale, s.TimeScale);
        Assert.Equal(textAlpha, f.freezeScreenSprites[0].Color.A, 0.05f);
        Assert.Equal(borderAlpha, f.freezeScreenSprites[1].Color.A, 0.05f);
        Assert.Equal(snow, f.snowParticleSystemGameObject!.ActiveSelf);
        Assert.Equal(moment < End, f.freezeEffectIsOn);

        // A fade in stops just short of full; a fade out ends at exactly nothing.
        Assert.True(f.freezeScreenSprites[0].Color.A < 1f);
        Assert.True(f.freezeScreenSprites[1].Color.A < 1f);
    }

    [Fact]
    public void ASecondFreezeDuringTheFirstDoesNotLengthenIt()
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FreezeBanana);
        s.StepUntilGameTime(start, 2.0);
        // Started directly, not by a swipe, so that no game time passes between reaching 2.0 and
        // the second start.
        s.Freeze.StartEffect();
        Assert.Equal(2, EffectStats.Of(s.World)!.Freezes);

        // The first set still restores normal speed and clears the flag at its own time.
        s.StepUntilGameTime(start, End - 0.05);
        Assert.Equal(0.5f, s.TimeScale);
        s.StepUntilGameTime(start, End + 0.02);
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Freeze.freezeEffectIsOn);
        Assert.Equal(1f, FreezeEffect.TimeScaleToRestore(s.World));

        // The second set's end then acts once more and changes nothing.
        s.StepUntilGameTime(start, 2.0 + End + 0.1);
        // The second set began at about 2.0, so its own end falls at about 2.0 + End; the extra
        // 0.1 steps past it.
        Assert.Equal(1f, s.TimeScale);
        Assert.False(s.Freeze.freezeEffectIsOn);
    }

    [Fact]
    public void TheInstanceIsTheCurrentScenesAndReadsAsNoneOnceItsSceneHasGoneTakingItsSlowdownWithIt()
    {
        var s = new EffectScene();
        var first = s.Freeze;
        Assert.Same(first, FreezeEffect.Of(s.World));

        s.World.Scenes.Load(GameHost.Classic);
        s.Host.Step();
        Assert.True(first.IsDestroyed);
        // The Freeze property looks the effect up again on each read, so it now finds the new
        // scene's object while first still refers to the old one.
        Assert.NotSame(first, FreezeEffect.Of(s.World));
        Assert.Same(s.Freeze, FreezeEffect.Of(s.World));

        // Left for the main menu in the middle of the slowdown: the menu runs at normal speed.
        var start = s.Now;
        s.Freeze.StartEffect();
        // One second lies between F and End, so the menu is loaded while the slowdown is running.
        s.StepUntilGameTime(start, 1.0);
        Assert.Equal(0.5f, s.TimeScale);
        s.World.Scenes.Load("Scene_1_MainMenu");
        s.Host.Step();
        Assert.Null(FreezeEffect.Of(s.World));
        Assert.Equal(1f, FreezeEffect.TimeScaleToRestore(s.World));
        Assert.Equal(1f, s.TimeScale);
    }
}

/*
 * Plays the freeze, frenzy and double-score effects together and checks that each keeps its own
 * schedule and that a round end, a scene change or a pause leaves them in the right state. Tests
 * cut bananas in an EffectScene and step to a game time measured from the value CutBanana
 * returned. Game time runs at half speed during the slowdown, so one stepped second then moves it
 * by 0.5. AssertCleared is the shared check that the effects are off.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class EffectInterplayTests
{
    /// <summary>
    /// Both ends are game seconds after the banana's cut, summed from the durations the effects are
    /// built from, so a changed duration moves the expectation along with it.
    /// </summary>
    private const double FreezeEnd = EffectSceneParts.FreezeTextFadeIn + EffectSceneParts.FrostHold + 1.0;
    private const double FrenzyEnd = EffectSceneParts.FrenzyTextFadeIn + EffectSceneParts.FrenzyParticleTime + EffectSceneParts.FrenzyTextHold + 1.0;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OverlappingEffectsEachEndOnTheirOwnScheduleAndOnlyTheFreezeBringsSpeedBack(bool freezeFirst)
    {
        var s = new EffectScene();
        var first = s.CutBanana(freezeFirst ? ObjectType.FreezeBanana : ObjectType.FrenzyBanana);
        s.StepUntilGameTime(first, 1.0);
        var second = s.CutBanana(freezeFirst ? ObjectType.FrenzyBanana : ObjectType.FreezeBanana);
        s.StepUntilGameTime(first, 1.5);
        var doubled = s.CutBanana(ObjectType.TwoTimesScoreBanana);
        var freezeStart = freezeFirst ? first : second;
        var frenzyStart = freezeFirst ? second : first;

        // Walk through the overlap and record when each flag falls and when speed returns.
        double? freezeOff = null, frenzyOff = null, doubleOff = null, normalSpeed = null;
        s.Host.StepUntil(
            () =>
            {
                var now = s.Now;
                // Each time is stored once: while the flag is on the right side is null and the
                // variable stays null, and the first frame with the flag off fixes it.
                frenzyOff ??= s.Frenzy.frenzyEffectIsOn ? null : now;
                doubleOff ??= s.Double.twoTimesScoreIsOn ? null : now;
                freezeOff ??= s.Freeze.freezeEffectIsOn ? null : now;
                // Speed is still 1 just after the cut, before the slowdown sets in. Samples
                // therefore count only from a second later, when the scale has already dropped.
                if (normalSpeed is null && s.TimeScale == 1f && now > freezeStart + 1.0)
                {
                    normalSpeed = now;
                }

                if (freezeOff is null)
                {
                    // Half speed is required only from one frame after the text has faded in.
                    // Before that the scale is compared with itself, so nothing is demanded of it.
                    Assert.Equal(now >= freezeStart + EffectSceneParts.FreezeTextFadeIn + (1.0 / 60) ? 0.5f : s.TimeScale, s.TimeScale);
                }

                return freezeOff is not null && frenzyOff is not null && doubleOff is not null;
            },
            60 * 60);

        const double frame = 1.0 / 60;
        // An end is noticed only at a frame's edge, so each may come up to one frame late but
        // never early.
        Assert.InRange(freezeOff!.Value - freezeStart, FreezeEnd, FreezeEnd + frame);
        Assert.InRange(frenzyOff!.Value - frenzyStart, FrenzyEnd, FrenzyEnd + frame);
        Assert.InRange(doubleOff!.Value - doubled, TwoTimesScoreEffect.Duration, TwoTimesScoreEffect.Duration + frame);
        // Both times were taken from the same clock reading, so exact equality means that speed
        // returns in the very frame the freeze ends.
        Assert.Equal(freezeOff.Value, normalSpeed!.Value);
    }

    [Fact]
    public void TheRoundEndClearsEveryEffectAndNoSideFruitComesAfterIt()
    {
        var s = new EffectScene();
        var controller = s.Scene.Controller;
        s.StepUntilGameTime(0, GameController.TimedRoundStartDelay + 0.1);
        Assert.True(controller.gameHasStarted);
        // With 1.2 s left on the clock, the round ends while all three effects are still running.
        controller.roundTimer!.timeLeft = 1.2f;
        s.CutBanana(ObjectType.FrenzyBanana);
        s.CutBanana(ObjectType.FreezeBanana);
        s.CutBanana(ObjectType.TwoTimesScoreBanana);
        Assert.True(s.Host.StepUntil(() => !controller.gameIsRunning, 60 * 5));

        var seen = new List<SceneObject>();
        // The count is dropped on purpose: the call is made for the list, so that shots already
        // out are not taken for new ones after the end.
        s.SideShotsThisFrame(seen);
        var launched = s.Host.Stats().LaunchedFruit;
        Assert.Equal(1f, s.TimeScale);
        AssertCleared(s);

        // The frenzy's second salvo would have been due now, and first-salvo shots were still waiting.
        var sideShotsAfter = 0;
        var end = s.Now;
        while (s.Now - end < 8.0)
        {
            s.Host.Step();
            sideShotsAfter += s.SideShotsThisFrame(seen);
        }

        Assert.Equal(0, sideShotsAfter);
        Assert.Equal(launched, s.Host.Stats().LaunchedFruit);
        Assert.Equal(1, EffectStats.Of(s.World)!.SideSalvos);
        Assert.True(controller.gameOverPanel!.ActiveSelf);
        AssertCleared(s);
    }

    [Theory]
    [InlineData(GameHost.Arcade)]
    [InlineData(GameHost.Classic)]
    public void ASceneChangeMidEffectLeavesNothingOfItInTheNextScene(int next)
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FreezeBanana);
        s.CutBanana(ObjectType.FrenzyBanana);
        s.CutBanana(ObjectType.TwoTimesScoreBanana);
        s.StepUntilGameTime(start, 1.0);
        Assert.Equal(0.5f, s.TimeScale);

        s.World.Scenes.Load(next);
        s.Host.Step();
        Assert.Equal(1f, s.TimeScale);
        var stats = EffectStats.Of(s.World)!;
        var salvos = stats.SideSalvos;
        // Puts the scheduler's next launch out of reach, so a side shot could come only from a
        // frenzy left over from the old scene.
        s.Scene.Launcher.timeBetweenLaunches = 1e9f;
        var seen = new List<SceneObject>();
        var sideShots = 0;
        for (var i = 0; i < 60 * 8; i++)
        {
            s.Host.Step();
            sideShots += s.SideShotsThisFrame(seen);
            Assert.Equal(1f, s.TimeScale);
            AssertCleared(s);
        }

        Assert.Equal(0, sideShots);
        Assert.Equal(salvos, stats.SideSalvos);
        Assert.Same(s.Freeze, FreezeEffect.Of(s.World));
    }

    [Fact]
    public void APauseDuringTheFreezeHoldsItAndResumingGivesBackItsOwnHalfSpeed()
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FreezeBanana);
        // Right after the cut the slowdown has not begun, so a pause here would resume at 1. Two
        // seconds in, the value to restore is the slow speed.
        Assert.Equal(1f, FreezeEffect.TimeScaleToRestore(s.World));
        s.StepUntilGameTime(start, 2.0);
        Assert.Equal(FreezeEffect.SlowdownTimeScale, FreezeEffect.TimeScaleToRestore(s.World));
        var alpha = s.Freeze.freezeScreenSprites[1].Color.A;

        // Paused as the pause menu does it: time stands still, and nothing of the freeze moves on.
        s.World.Time.TimeScale = 0f;
        s.Host.StepSeconds(3f);
        Assert.Equal(start + 2.0, s.Now, 0.02);
        Assert.True(s.Freeze.freezeEffectIsOn);
        Assert.Equal(alpha, s.Freeze.freezeScreenSprites[1].Color.A);

        s.World.Time.TimeScale = FreezeEffect.TimeScaleToRestore(s.World);
        Assert.Equal(0.5f, s.TimeScale);
        // The end is still counted from the cut: the pause took no game time, so it must not
        // lengthen or shorten the freeze.
        s.StepUntilGameTime(start, FreezeEnd + 0.02);
        Assert.Equal(1f, s.TimeScale);
        Assert.Equal(1f, FreezeEffect.TimeScaleToRestore(s.World));
    }

    [Fact]
    public void TheSlowdownStretchesTheClockAndTheSchedulerButTheBladeKeepsUpWithThePointer()
    {
        var s = new EffectScene();
        var controller = s.Scene.Controller;
        s.StepUntilGameTime(0, GameController.TimedRoundStartDelay + 0.1);
        var start = s.CutBanana(ObjectType.FreezeBanana);
        s.StepUntilGameTime(start, 1.0);
        Assert.Equal(0.5f, s.TimeScale);

        // One real second takes half a second off the clock and the launch countdown.
        var clock = controller.roundTimer!.timeLeft;
        // 100 is far from running out, so no launch resets the countdown during the measured
        // second.
        s.Scene.Launcher.timeBetweenLaunches = 100f;
        s.Host.StepSeconds(1f);
        Assert.Equal(clock - 0.5f, controller.roundTimer.timeLeft, 0.02f);
        Assert.Equal(99.5f, s.Scene.Launcher.timeBetweenLaunches, 0.02f);

        // A drag at the frame rate: the trail is at the pointer every frame, and what it crosses is cut.
        var fruit = s.Scene.Fruit(new Vector3(0f, -20f, 0f));
        var trail = s.World.FindObjectOfType<TrailRenderer>()!;
        var input = s.Host.UseScriptedInput();
        input.Press(s.Scene.Screen(new Vector3(-60f, -20f, 0f)));
        s.Host.Step();
        // Steps of 6 units along y = -20 lead the pointer from one side of the fruit at x = 0 to
        // the other.
        for (var x = -54f; x <= 60f; x += 6f)
        {
            var p = new Vector3(x, -20f, 0f);
            input.MoveTo(s.Scene.Screen(p));
            s.Host.Step();
            // Checked in each frame at half speed: a trail that moved with scaled time would lag
            // behind the pointer. The newest trail point has to keep up too, not just the object.
            Assert.True(Vector3.Distance(p, trail.Transform.Position) < 0.01f, $"trail at {trail.Transform.Position}, pointer at {p}");
            Assert.True(Vector3.Distance(p, trail.GetPosition(trail.PositionCount - 1)) < 0.01f);
        }

        input.Release();
        s.Host.PlayInput();
        s.Host.Step(3);
        // A cut fruit shows as an inactive object.
        Assert.False(fruit.ActiveSelf);
    }

    /// <summary>
    /// Asks for the resting look as well as the flags: clear sprites, the frenzy's colour back at
    /// its start value, particles and text inactive. The time scale is not part of it, so callers
    /// check that themselves.
    /// </summary>
    private static void AssertCleared(EffectScene s)
    {
        var freeze = s.Freeze;
        var frenzy = s.Frenzy;
        Assert.False(freeze.freezeEffectIsOn);
        Assert.False(frenzy.frenzyEffectIsOn);
        Assert.False(s.Double.twoTimesScoreIsOn);
        Assert.All(freeze.freezeScreenSprites, r => Assert.Equal(0f, r.Color.A));
        Assert.All(frenzy.frenzyScreenSprites, r => Assert.Equal(0f, r.Color.A));
        Assert.Equal(frenzy.startAndEndColor, frenzy.changingColorSprite!.Color);
        Assert.False(freeze.snowParticleSystemGameObject!.ActiveSelf);
        Assert.False(frenzy.frenzyParticleSystem!.ActiveSelf);
        Assert.False(s.Double.twoTimesScoreText!.ActiveSelf);
    }
}

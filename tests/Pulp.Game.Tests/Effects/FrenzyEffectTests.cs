/*
 * Follows a frenzy through its side salvos, backdrop flashes, text, particles and flag. Tests
 * start it either by cutting a banana or by calling StartEffect, then step the scene frame by
 * frame and note what changed. Side shots have to be sampled after each step, because
 * SideShotsThisFrame recognises a shot by its position at the launcher. Colours are noted in the
 * same way, by comparing the backdrop with the last one seen.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class FrenzyEffectTests
{
    /// <summary>
    /// Game seconds from the start of the effect to the request for the second salvo.
    /// </summary>
    private const float H = EffectSceneParts.FrenzyTextHold;
    /// <summary>
    /// Game seconds from the start until the flag clears and the particles switch off.
    /// </summary>
    private const float FlagTime = EffectSceneParts.FrenzyTextFadeIn + EffectSceneParts.FrenzyParticleTime + EffectSceneParts.FrenzyTextHold + 1f;

    [Fact]
    public void AFrenzyThrowsExactlyTwoSideSalvosOneAtItsStartAndOneAsItsTextFades()
    {
        var s = new EffectScene();
        var salvo = s.Scene.Launcher.sideLauncherSalvoAmount;
        var stats = EffectStats.Of(s.World)!;
        var seen = new List<SceneObject>();
        // Called for its side effect: fruit already active goes into seen and is not counted as a
        // shot later.
        s.SideShotsThisFrame(seen);
        var start = s.Now;
        s.Frenzy.StartEffect();
        Assert.Equal(1, stats.Frenzies);

        // The fade-in's wait of nothing still yields: its salvo is asked for in the next pass of routines.
        Assert.Equal(0, stats.SideSalvos);
        s.Host.Step();
        Assert.Equal(1, stats.SideSalvos);

        // The second request comes in the first frame at or after H game seconds.
        var shots = s.SideShotsThisFrame(seen);
        Assert.True(s.Host.StepUntil(
            () =>
            {
                // Adds this frame's shots before testing the count, so none are lost in the frame
                // that ends the wait.
                shots += s.SideShotsThisFrame(seen);
                return stats.SideSalvos == 2;
            },
            60 * 10));
        Assert.InRange(s.Now - start, H, H + (1.0 / 60) + 1e-6);

        // Each shot waits up to five seconds; nothing else is thrown, from the sides or below.
        while (s.Now - start < H + LauncherController.SideShotMaxWait + 1.5)
        {
            s.Host.Step();
            shots += s.SideShotsThisFrame(seen);
        }

        Assert.Equal(2, stats.SideSalvos);
        Assert.Equal(2 * salvo, shots);
        // The scene's own total has to match the side shots; a launch from below would raise this
        // number alone.
        Assert.Equal(2 * salvo, s.Host.Stats().LaunchedFruit);
    }

    [Fact]
    public void TheBackgroundFlashesThroughItsColoursInOrderAndALaterFrenzyGoesOnWhereItStopped()
    {
        var s = new EffectScene();
        var f = s.Frenzy;
        f.randomBgColorsForFrenzyMode = [Color.Red, Color.Green, Color.Blue];
        // Five flashes over three colours wrap round once: red, green, blue, red, green. The
        // return to the resting colour makes the sixth change that the loop below waits for.
        f.loopThruColorAmt = 5;
        var veil = f.changingColorSprite!;
        var shown = new List<Color>();

        f.StartEffect();
        Assert.True(f.frenzyEffectIsOn);
        Assert.Equal(f.startAndEndColor, veil.Color);
        var last = veil.Color;
        for (var i = 0; i < 60 * 4 && shown.Count < 6; i++)
        {
            s.Host.Step();
            if (veil.Color != last)
            {
                last = veil.Color;
                shown.Add(last);
            }
        }

        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Red, Color.Green, f.startAndEndColor], shown);
        // The position in the colour list outlives the frenzy. Five flashes from index 0 leave it
        // at 5 mod 3 = 2, which is blue, the colour the next frenzy opens with.
        Assert.Equal(2, f.BackgroundColorCount);

        // With a start of 0 the second argument is an absolute game time, here just past the end
        // of the first frenzy.
        s.StepUntilGameTime(0, s.Now + FlagTime + 0.1);
        f.StartEffect();
        // Just over the shortest flash interval, so the first colour is showing and the second has
        // not yet replaced it.
        s.Host.StepSeconds(FrenzyEffect.MinFlashSeconds + 0.02f);
        Assert.Equal(Color.Blue, veil.Color);
    }

    [Fact]
    public void TheFlagAndParticlesLastTheirFixedTimeWhateverTheTextDoes()
    {
        var s = new EffectScene();
        var start = s.CutBanana(ObjectType.FrenzyBanana);
        var f = s.Frenzy;
        s.StepUntilGameTime(start, EffectSceneParts.FrenzyTextFadeIn + 0.05);
        Assert.True(f.frenzyParticleSystem!.ActiveSelf);
        Assert.True(f.frenzyScreenSprites[0].Color.A > 0.9f);

        s.StepUntilGameTime(start, FlagTime - 0.05);
        Assert.True(f.frenzyEffectIsOn);
        // The text has already gone while the flag is still on, so the two end independently.
        Assert.Equal(0f, f.frenzyScreenSprites[0].Color.A);
        s.StepUntilGameTime(start, FlagTime + 0.02);
        Assert.False(f.frenzyEffectIsOn);
        Assert.False(f.frenzyParticleSystem.ActiveSelf);
        Assert.Equal(1f, s.TimeScale);
    }

    /// <summary>
    /// A whole frenzy, or two overlapping, from the banana's cut to the resting colour: the backdrop
    /// changes colour at most three times in any second; with reduced motion it takes one calm tint.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheBackdropChangesColourAtMostThreeTimesASecondAndKeepsOneTintWithReducedMotion(bool reducedMotion, bool second)
    {
        var s = new EffectScene();
        ReducedMotion.Set(s.World, reducedMotion);
        try
        {
            var f = s.Frenzy;
            var veil = f.changingColorSprite!;
            var changes = new List<double>();
            // The resting colour is entered up front because the loop adds only colours the
            // backdrop changes to.
            var colours = new HashSet<Color> { veil.Color };
            var last = veil.Color;
            var start = s.CutBanana(ObjectType.FrenzyBanana);
            // The second frenzy starts little more than a second after the first, so two extra
            // seconds cover its whole length.
            while (s.Now - start < FlagTime + (second ? 2 : 0))
            {
                // The window of 0.02 s is wider than a 1/60 s frame, so a frame is sure to land in
                // it.
                if (second && changes.Count > 0 && s.Now - start is > 1.0 and < 1.02)
                {
                    f.StartEffect();
                }

                s.Host.Step();
                if (veil.Color != last)
                {
                    last = veil.Color;
                    changes.Add(s.Now);
                    colours.Add(last);
                }
            }

            Assert.Equal(f.startAndEndColor, veil.Color);
            // Counts the changes in the second that opens at each change. That is enough, because
            // the busiest second can be shifted to begin on a change without losing any. Changes
            // at 0, 0.4, 0.8 and 1.2 give 3, 3, 2 and 1. Max throws if the backdrop never changed.
            var mostInASecond = changes.Max(t => changes.Count(u => u >= t && u < t + 1.0));
            Assert.InRange(mostInASecond, 1, 3);
            if (reducedMotion)
            {
                Assert.Equal([f.startAndEndColor, f.calmColor], colours);
                // One change to the calm tint and one back, even when a second frenzy overlaps the
                // first.
                Assert.Equal(2, changes.Count);
            }
            else
            {
                Assert.True(changes.Count >= EffectSceneParts.FrenzyFlashes, $"{changes.Count} changes");
            }
        }
        finally
        {
            // Runs even when an assertion throws, so the setting is switched off again in either
            // case.
            ReducedMotion.Set(s.World, false);
        }
    }
}

/*
 * Plays clicks whose press and release fall between two frames, which input sampled once a frame
 * could miss. One test sends them to the pause and resume buttons of an Arcade round. The other
 * taps on both sides of a fruit and then swipes through it, showing that the taps cut nothing and
 * do not spoil the stroke that follows.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Scenes;

/// <summary>A click whose press and release both fall between two frames: a quick click, a touchpad tap.</summary>
public class QuickClickTests
{
    [Fact]
    public void QuickClicksWorkThePauseButtonsAndThePanelsResume()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        // Puts the next launch far beyond the few seconds this test plays.
        host.Scheduler().timeBetweenLaunches = 1e9f;

        Buttons.QuickClick(host, host.Menu().pauseButton!);
        Assert.True(host.Menu().isPaused);
        host.StepSeconds(0.7f);

        Buttons.QuickClick(host, host.Menu().resumeButton!);
        Assert.False(host.Menu().isPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);

        host.StepSeconds(0.7f);
        Buttons.QuickClick(host, host.Menu().pauseButton!);
        Assert.True(host.Menu().isPaused);
    }

    [Fact]
    public void AQuickTapBesideAFruitCutsNothingAndTheNextSwipeStillCuts()
    {
        var scene = new ClassicScene();
        var fruit = scene.Fruit(new Vector3(0f, 5f, 0f));

        scene.Host.Click(scene.Screen(new Vector3(-20f, 5f, 0f)));
        // The two taps lie on opposite sides of the fruit, so wrongly joining them into one stroke
        // would cut it.
        scene.Host.Click(scene.Screen(new Vector3(20f, 5f, 0f)));
        scene.Host.Step(3);
        Assert.Equal(0, SlicingStats.Of(scene.World)!.Cut);
        Assert.True(fruit.ActiveSelf);

        scene.Swipe(new Vector3(-20f, 5f, 0f), new Vector3(-5f, 5f, 0f), new Vector3(10f, 5f, 0f), new Vector3(25f, 5f, 0f));
        Assert.Equal(1, SlicingStats.Of(scene.World)!.Cut);
    }
}

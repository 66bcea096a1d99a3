/*
 * Runs the showcase scene without a display and checks that it keeps balls moving, fires bursts
 * and obeys its two controls. The first test lets four seconds pass and counts what is in the
 * render scene; the second presses fixed screen points, so it depends on the interface's layout.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Showcase;

public class ShowcaseSceneTests
{
    [Fact]
    public void PlaysHeadlessWithBallsInFlightBurstsAndNoFringe()
    {
        var host = GameHost.Create().Load(ShowcaseSceneBuilder.SceneName);
        Assert.Equal(ShowcaseSceneBuilder.SceneName, host.World.Scenes.ActiveName);
        host.StepSeconds(4f);

        var scene = RenderScene.Of(host.World);
        var inFlight = 0;
        foreach (var m in scene.Meshes)
        {
            // A mesh counts only if it is active, has a body and is above -62, which leaves out
            // scenery and balls that have dropped below the view.
            if (m.IsActiveAndEnabled && m.GetComponent<Rigidbody>() is { } body && body.Position.Y > -62f)
            {
                inFlight++;
            }
        }

        Assert.True(inFlight >= ShowcaseLoad.Default.Spheres / 2, $"{inFlight} balls in flight");
        Assert.True(host.World.FindObjectOfType<ShowcaseBursts>()!.BurstCount >= 4);

        // Headless has no image effects, so the fringe switched itself off before its first frame.
        Assert.False(host.World.FindObjectOfType<ShowcaseAberration>()!.Enabled);
    }

    [Fact]
    public void ButtonFiresABurstAndSliderSetsTheTimeScale()
    {
        var host = GameHost.Create().Load(ShowcaseSceneBuilder.SceneName);
        host.Step(2);
        var bursts = host.World.FindObjectOfType<ShowcaseBursts>()!;
        // The scene fires bursts by itself, so the click is measured against the count just before
        // it.
        var before = bursts.BurstCount;

        // Reference layout at 1920×1080: button at the bottom left, slider centred at the bottom.
        host.Press(new Vector2(200f, 100f));
        host.Release();
        Assert.Equal(before + 1, bursts.BurstCount);

        host.Press(new Vector2(960f - 320f, 82f));
        host.DragTo(new Vector2(960f + 320f, 82f), 6);
        host.Release();
        Assert.Equal(ShowcaseInterface.MaxSpeed, host.World.Time.TimeScale, 3);

        // A press without a drag is enough to move the slider: the handle jumps from the right end
        // to the left one.
        host.Press(new Vector2(960f - 320f, 82f));
        host.Release();
        Assert.Equal(ShowcaseInterface.MinSpeed, host.World.Time.TimeScale, 3);
    }
}

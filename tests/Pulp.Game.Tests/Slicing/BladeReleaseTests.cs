using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

public sealed class BladeReleaseTests
{
    /// <summary>
    /// A flick whose every pointer point misses the fruit, so only the blade's sweep can cut it,
    /// released the frame after the move that crosses it. Where the release falls between two
    /// physics steps is set by the frames run before the flick and by the frame rate.
    /// </summary>
    [Theory]
    [InlineData(60, 0)]
    [InlineData(60, 1)]
    [InlineData(60, 2)]
    [InlineData(60, 3)]
    [InlineData(60, 4)]
    [InlineData(144, 0)]
    [InlineData(144, 1)]
    [InlineData(144, 2)]
    [InlineData(144, 3)]
    public void AFlickReleasedRightAfterCrossingAFruitCutsIt(int framesPerSecond, int framesBefore)
    {
        var scene = new ClassicScene();
        scene.Host.FrameDelta = 1f / framesPerSecond;
        scene.Host.Step(framesBefore);
        var fruit = scene.Fruit(Vector3.Zero);
        var input = scene.Host.UseScriptedInput();
        input.Press(scene.Screen(new Vector3(-70f, 0f, 0f)))
            .MoveTo(scene.Screen(new Vector3(-50f, 0f, 0f)))
            .MoveTo(scene.Screen(new Vector3(40f, 0f, 0f)))
            .MoveTo(scene.Screen(new Vector3(60f, 0f, 0f)))
            .Release();
        scene.Host.PlayInput();
        scene.Host.Step(4);

        Assert.False(fruit.ActiveSelf);
        Assert.Equal(1, scene.Host.Variables().ClassicModeScore);
        Assert.False(scene.Slicer.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheBladeGoesOffAfterItsLastMoveAndARestingReleaseGoesOffAtOnce()
    {
        var scene = new ClassicScene();
        var blade = scene.Slicer.Transform.GetChild(0).SceneObject;
        var input = scene.Host.UseScriptedInput();
        input.Press(scene.Screen(new Vector3(-30f, 20f, 0f))).MoveTo(scene.Screen(new Vector3(-30f, 20f, 0f)));
        scene.Host.PlayInput();
        scene.Host.Step(3);
        Assert.True(blade.ActiveSelf);

        // Held still: nothing is left to sweep, so the release switches the blade off in its own frame.
        input.Release();
        scene.Host.PlayInput();
        Assert.False(blade.ActiveSelf);

        // A later fruit where the blade rests is not cut by a blade left on.
        var fruit = scene.Fruit(new Vector3(-30f, 20f, 0f));
        scene.Host.Step(5);
        Assert.True(fruit.ActiveSelf);
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What every pause control does alike: which time scale a resume gives back, and resting the blade while paused.</summary>
public static class PauseControls
{
    /// <summary>What a resume gives back: the freeze's own slow motion while it is in force, so pausing never changes the game's speed.</summary>
    public static float ResumeTimeScale(World world) => FreezeEffect.TimeScaleToRestore(world);

    /// <summary>A paused game takes no cuts: the blade rests, its trigger off, until the game goes on.</summary>
    public static void HoldBlade(World world, bool paused)
    {
        var slicer = ORUTouchSlicer.Of(world);
        if (slicer is null || slicer.IsDestroyed)
        {
            return;
        }

        slicer.Enabled = !paused;
        if (paused && slicer.Transform.ChildCount > 0)
        {
            slicer.Transform.GetChild(0).SceneObject.SetActive(false);
        }
    }
}

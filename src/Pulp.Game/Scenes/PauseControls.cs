using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What every pause control does alike: which time scale a resume gives back, and resting the blade while paused.</summary>
public static class PauseControls
{
    /// <summary>The freeze's own slow motion; a resume while it runs gives it back, so pausing never changes the game's speed.</summary>
    public const float FreezeTimeScale = 0.5f;

    public static float ResumeTimeScale(FreezeEffect? freeze) => freeze is { IsDestroyed: false, freezeEffectIsOn: true } ? FreezeTimeScale : 1f;

    public static FreezeEffect? FindFreeze(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.FindWithTag(Tags.freezeEffectGameObjectTag)?.GetComponent<FreezeEffect>();
    }

    /// <summary>A paused game takes no cuts: the blade rests, its trigger off, until the game goes on.</summary>
    public static void HoldBlade(bool paused)
    {
        var slicer = ORUTouchSlicer.currentSlicer;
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

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The synthesised sounds and the frost picture, made on a worker once the first frame
/// is up rather than by the first scene that asks (a menu's music alone is some 18 MB of samples,
/// which held the frame that loaded the menu). Each sits behind its own lazy value, so a scene
/// that needs one sooner makes or waits for just that one.
/// </summary>
internal static class SoundsAhead
{
    public static void Start(World world) => DeferredWork.Of(world).Start(static () =>
    {
        _ = MenuSounds.Shared;
        _ = SlicingSounds.Shared;
        _ = EffectSounds.Shared;
        _ = EffectArt.Frost;
    });
}

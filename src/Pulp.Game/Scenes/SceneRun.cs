using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The world the scene subsystem's static state belongs to. A new run (the program, or a test's
/// fresh world) starts with no fader, no registered cover and no menus left over from the last one.
/// </summary>
public static class SceneRun
{
    public static World? World { get; private set; }

    public static void Begin(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
        FaderReferenceSetup.ourFaderReference = null;
        FaderReferenceSetup.applicationIsQuiting = false;
        SettingsAndPauseMenu.instance = null;
        SelectDojoBackground.instance = null;
        AttractMode.ResetRun();
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Wires the game's run-long pieces into a new world, before the first scene loads.</summary>
public static class GameComposition
{
    public static void Compose(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        GameStats.Of(world);
        MenuStats.Of(world);
        LayoutStats.AddTo(world);
        SceneRun.Begin(world);
        FaderCoverTemplate.Register(world.Resources);
        PlatformServices.AddTo(world);
        PopupSetup.AddTo(world);

        // The game state reads the store and the registered fader template.
        GameVariables.Bind(world);
        DojoBackdrop.ApplyStored(world);
        ReducedMotion.Load(world.Store);
        SoundsAhead.Start(world);
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Wires the game's run-long pieces into a new world, before the first scene loads.</summary>
public static class GameComposition
{
    public static void Compose(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // Before anything writes to the store: an empty one is a new player's first run.
        Onboarding.Of(world);
        GameStats.Of(world);
        MenuStats.Of(world);
        LayoutStats.AddTo(world);
        FaderCoverTemplate.Register(world.Resources);
        PlatformServices.AddTo(world);
        PopupSetup.AddTo(world);
        GameTexts.Of(world);

        // The game state reads the store and the registered fader template.
        GameVariables.Bind(world);
        DojoBackdrop.ApplyStored(world);
        ReducedMotion.Load(world);
        AudioSettings.Apply(world);
        SoundsAhead.Start(world);

        // Each round gets its own seed and is recorded; both watch scene loads from now on.
        Replays.RoundSeeds.Of(world);
        Replays.ReplayRecorder.Of(world);
        Replays.ReplayArchive.Of(world);
        ServerRounds.FollowRecorder(world);
        Replays.ReplayShelf.Of(world);
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The scenes of the game, in build order. Index and name are part of the game's contract. The
/// engine showcase is not part of the game: it loads by name only, for the benchmarks and its tests;
/// so does "test", where the store view and the rate popup are tried by hand.
/// </summary>
public static class GameBuildList
{
    public const string MainMenuScene = "Scene_1_MainMenu";

    public static BuildList Create() =>
        new BuildList()
            .Add(StartSceneBuilder.SceneName, StartSceneBuilder.Build)
            .Add(MainMenuScene, MainMenuBuilder.Build)
            .Add(ModeTable.Classic.SceneName, GameSceneBuilder.For(ModeTable.Classic))
            .Add(ModeTable.Arcade.SceneName, GameSceneBuilder.For(ModeTable.Arcade))
            .Add(ModeTable.Relax.SceneName, GameSceneBuilder.For(ModeTable.Relax))
            .AddUnlisted(ShowcaseSceneBuilder.SceneName, ShowcaseSceneBuilder.Build)
            .AddUnlisted(StoreTestSceneBuilder.SceneName, StoreTestSceneBuilder.Build);
}

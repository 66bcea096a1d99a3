using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The scenes of the game, in build order. Index and name are part of the game's contract.</summary>
public static class GameBuildList
{
    public const string MainMenuScene = "Scene_1_MainMenu";

    public static BuildList Create() =>
        new BuildList()
            .Add(ShowcaseSceneBuilder.SceneName, ShowcaseSceneBuilder.Build)
            .Add(MainMenuScene, MainMenuPlaceholderBuilder.Build)
            .Add(ModeTuning.Classic.SceneName, GameSceneBuilder.For(ModeTuning.Classic))
            .Add(ModeTuning.Arcade.SceneName, GameSceneBuilder.For(ModeTuning.Arcade))
            .Add(ModeTuning.Relax.SceneName, GameSceneBuilder.For(ModeTuning.Relax));
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The scenes of the game, in build order. Index and name are part of the game's contract.</summary>
public static class GameBuildList
{
    public const string StartScene = "Scene_0_Start";

    public static BuildList Create() =>
        new BuildList()
            .Add(ShowcaseSceneBuilder.SceneName, ShowcaseSceneBuilder.Build);
}

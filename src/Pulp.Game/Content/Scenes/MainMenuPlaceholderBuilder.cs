using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Holds the main menu's place in the build order: an empty stage with a camera.</summary>
internal static class MainMenuPlaceholderBuilder
{
    public static void Build(World world) => GameSceneBuilder.BuildCamera(world);
}

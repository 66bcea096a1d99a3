using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The first scene: for now an empty stage.</summary>
internal static class StartSceneBuilder
{
    public static void Build(World world) => world.CreateObject("Start");
}

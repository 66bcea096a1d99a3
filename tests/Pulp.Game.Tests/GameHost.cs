using Pulp.Engine;

namespace Pulp.Game.Tests;

/// <summary>A headless world with the game composed, as the program builds it, and the static state fresh.</summary>
internal static class GameHost
{
    public static HeadlessHost Create(int seed = 1, RandomSource? random = null, Action<KeyValueStore>? seedStore = null)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), seed, random);
        seedStore?.Invoke(host.World.Store);
        GameComposition.Compose(host.World);
        return host;
    }
}

using Pulp.Engine;

namespace Pulp.Game.Tests;

/// <summary>A headless world with the game composed, as the program builds it.</summary>
internal static class GameHost
{
    public const int Classic = 2;
    public const int Arcade = 3;
    public const int Relax = 4;

    /// <summary>
    /// A composed world. Ad cards hold game time, so they are off unless a test asks for them
    /// (<paramref name="ads"/>): other tests' timings stay the round's own. The network's frequency
    /// cap is lifted unless <paramref name="adPacing"/> asks for it, so a test's offer is the offer.
    /// </summary>
    public static HeadlessHost Create(int seed = 1, RandomSource? random = null, Action<KeyValueStore>? seedStore = null, bool ads = false, KeyValueStore? store = null, bool adPacing = false, string? language = null, Uri? server = null)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create(), seed, random);
        if (store is not null)
        {
            host.World.Store = store;
        }

        host.World.Services.Set(new RunControl { NoAds = !ads, Language = language, Server = server });
        if (store is not null)
        {
            host.World.Store = store;
        }

        seedStore?.Invoke(host.World.Store);
        GameComposition.Compose(host.World);
        if (!adPacing)
        {
            HouseAdNetwork.Of(host.World).Pacing.Lift();
        }

        return host;
    }

    /// <summary>A game scene loaded, before its first frame.</summary>
    public static HeadlessHost Scene(int index, RandomSource? random = null, Action<KeyValueStore>? seedStore = null)
    {
        var host = Create(random: random, seedStore: seedStore);
        host.Load(index);
        return host;
    }

    public static GameController Controller(this HeadlessHost host) => GameController.Of(host.World)!;

    public static LauncherController Scheduler(this HeadlessHost host) => LauncherController.Of(host.World)!;

    public static SettingsAndPauseMenu Menu(this HeadlessHost host) => SettingsAndPauseMenu.Of(host.World)!;

    public static ScreenFaderSingleton Fader(this HeadlessHost host) => ScreenFaderSingleton.Of(host.World)!;

    /// <summary>The world's game state (scores, misses, experience).</summary>
    public static GameVariables Variables(this HeadlessHost host) => GameVariables.Of(host.World);

    public static GameStats Stats(this HeadlessHost host) => GameStats.Of(host.World);

    public static int Bombs(this GameStats stats) =>
        stats.LaunchedByType[(int)ObjectType.MinusTenBomb] + stats.LaunchedByType[(int)ObjectType.GameOverBomb];

    public static int Bananas(this GameStats stats) =>
        stats.LaunchedByType[(int)ObjectType.TwoTimesScoreBanana] + stats.LaunchedByType[(int)ObjectType.FrenzyBanana] + stats.LaunchedByType[(int)ObjectType.FreezeBanana];
}

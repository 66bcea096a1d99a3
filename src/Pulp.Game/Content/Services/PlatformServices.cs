using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run-long object that carries the clients of the outside services (ads, leaderboards) and
/// the cards and screens they draw. Made once before the first scene, so every way into the game
/// (the start scene, or a scene chosen on the command line) has them, and kept across scene loads.
/// </summary>
internal static class PlatformServices
{
    public const string ObjectName = "Platform Services";

    public static SceneObject AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The social service reads its tables now, before the first frame.
        LocalSocialService.Of(world);
        ServerSetup.AddTo(world);
        var services = world.CreateObject(ObjectName);
        world.DontDestroyOnLoad(services);
        services.AddComponent<HouseAdCards>();
        services.AddComponent<AdsController>();
        services.AddComponent<LeaderboardScreen>();
        services.AddComponent<GameCenter>();
        services.AddComponent<AchievementWatcher>();
        services.AddComponent<AchievementToast>();
        services.AddComponent<LinkCopiedToast>();
        services.AddComponent<Replays.ReplaySavedCard>();
        services.AddComponent<ServerAddressCard>();
        services.AddComponent<QuitQuestion>();
        FocusRingLayout.AddTo(services);
        world.Stats.Add(new ServiceStats(world));
        return services;
    }
}

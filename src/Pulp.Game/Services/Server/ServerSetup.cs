using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Chooses the run's leaderboard server before the first frame: the one given with --server (kept
/// for later runs), else the one kept in the settings. None set, none made: the game stays whole on
/// this machine. Switched off in the settings, or under --offline, nothing is sent.
/// </summary>
public static class ServerSetup
{
    /// <summary>Store key: 1 while the player has switched the server off.</summary>
    public const string OffKey = "serverOff";

    public static ServerSocialService? AddTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var run = world.Services.Get<RunControl>();
        var address = run?.Server;
        if (address is null && ServerSocialService.StoredAddress(world.Store, world.Log) is { } stored)
        {
            if (ServerAddress.TryParse(stored, out var kept, out var refusal))
            {
                address = kept;
            }
            else
            {
                world.Log.Warning($"The leaderboard server kept in the settings is not used. {refusal}");
            }
        }

        if (address is null)
        {
            return null;
        }

        var service = Start(world, address);
        Apply(world);
        return service;
    }

    /// <summary>
    /// The player chose <paramref name="address"/> in the settings: kept for later runs, switched on,
    /// and used from now on. Rounds queued for a server before stay queued for it.
    /// </summary>
    public static void Use(World world, Uri address)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(address);
        var service = Start(world, address);
        world.Store.SetInt(OffKey, 0);
        world.Log.Info($"Leaderboard server set to {service.DisplayAddress}.");
        Apply(world);
    }

    /// <summary>Sending and the server's boards off when on, on when off; nothing without a server.</summary>
    public static void Toggle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ServerSocialService.Of(world) is null)
        {
            return;
        }

        world.Store.SetInt(OffKey, IsOn(world) ? 1 : 0);
        Apply(world);
    }

    /// <summary>True while a server is set and switched on.</summary>
    public static bool IsOn(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return ServerSocialService.Of(world) is not null && world.Store.GetInt(OffKey) == 0;
    }

    /// <summary>True while the game talks to the server: set, on, and not under --offline. The server's board and the daily challenge show only then.</summary>
    public static bool Talks(World world) => IsOn(world) && world.Services.Get<RunControl>()?.Offline != true;

    /// <summary>Sends while on, and not under --offline (rounds are still kept then, for a later run).</summary>
    public static void Apply(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ServerSocialService.Of(world) is { } service)
        {
            service.Outbox.Paused = !Talks(world);
        }
    }

    // The run's figures follow whichever service is current, so they are added with the first.
    private static ServerSocialService Start(World world, Uri address)
    {
        var first = ServerSocialService.Of(world) is null;
        var service = ServerSocialService.Start(world, address, LocalSocialService.PlayerName());
        if (first)
        {
            world.Stats.Add(new ServerStats(world));
        }

        return service;
    }
}

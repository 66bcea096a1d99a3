namespace Pulp.Engine;

/// <summary>
/// The social service's network side, beside the local one: a leaderboard server the player chose.
/// It signs in once per server (the account is kept in the store file), sends every ended round
/// through its <see cref="RoundOutbox"/>, and reads boards and the day's challenge in the
/// background. Without a server address there is none, and the game is whole on this machine.
/// </summary>
public sealed class ServerSocialService : IDisposable
{
    /// <summary>How long an exiting run waits for queued rounds to go; the rest waits in the file.</summary>
    public static readonly TimeSpan ExitFlushTimeout = TimeSpan.FromSeconds(3);

    public const int TopRows = 10;

    private readonly CancellationTokenSource _stop = new();

    private ServerSocialService(KeyValueStore store, Log log, ServerApi api, string playerName, RetryBackoff? backoff)
    {
        Api = api;
        Log = log;
        foreach (var sql in ServerTables.Create)
        {
            store.Writer.Enqueue(new StoreCommand(sql));
        }

        KeepPrivate(store, log);
        store.Writer.Enqueue(new StoreCommand(ServerTables.UpsertSetting).With("$name", ServerTables.AddressSetting).With("$value", api.Address.AbsoluteUri));
        Outbox = new RoundOutbox(store, log, api, playerName, ServerRecords.For(store, log, api.Address), backoff);
    }

    public ServerApi Api { get; }

    public Uri Address => Api.Address;

    /// <summary>The address as the player reads it (no trailing slash).</summary>
    public string DisplayAddress => ServerAddress.Display(Api.Address);

    public RoundOutbox Outbox { get; }

    /// <summary>The board last asked for with <see cref="ReadBoard"/>.</summary>
    public ServerRead<ServerBoard> Board { get; } = new();

    public ServerRead<DailyChallenge> Challenge { get; } = new();

    /// <summary>The replay last asked for with <see cref="ReadReplay"/>.</summary>
    public ServerRead<byte[]> Replay { get; } = new();

    private Log Log { get; }

    /// <summary>The run's server service, or null when no server is set.</summary>
    public static ServerSocialService? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<ServerSocialService>();
    }

    /// <summary>The address kept from an earlier run, or null.</summary>
    public static string? StoredAddress(KeyValueStore store, Log log)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        return ServerRecords.ReadAddress(store, log);
    }

    /// <summary>
    /// Sets the world's server to <paramref name="address"/> (already checked by
    /// <see cref="ServerAddress.TryParse"/>), keeps the address for later runs and starts sending.
    /// </summary>
    public static ServerSocialService Start(World world, Uri address, string playerName, HttpMessageHandler? handler = null, RetryBackoff? backoff = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(address);
        Of(world)?.Dispose();
        var service = new ServerSocialService(world.Store, world.Log, new ServerApi(address, handler), ServerPlayerName.From(playerName), backoff);
        world.Services.Set(service);
        service.Outbox.Start();
        return service;
    }

    /// <summary>Main thread: reads a mode's top rows and the player's own best, in the background.</summary>
    public void ReadBoard(string mode)
    {
        var playerId = Outbox.PlayerId;
        var api = Api;
        Board.Start(async cancel =>
        {
            var top = await api.TopAsync(mode, TopRows, cancel).ConfigureAwait(false);
            if (!top.IsOk || top.Value is null)
            {
                return new ServerReply<ServerBoard>(top.Outcome, null, top.Status, top.Message, top.RetryAfter);
            }

            ServerRow? me = null;
            if (playerId is not null)
            {
                var mine = await api.PlayerAsync(mode, playerId, cancel).ConfigureAwait(false);
                me = mine.IsOk ? mine.Value : null;
            }

            return new ServerReply<ServerBoard>(ServerOutcome.Ok, new ServerBoard(mode, top.Value, me), top.Status, string.Empty, null);
        }, _stop.Token);
    }

    /// <summary>
    /// Main thread: reads a day's challenge board into <see cref="Board"/>, in the background. The
    /// player's own row is theirs among the top, if it is there (a challenge board has no standing
    /// of its own to ask for).
    /// </summary>
    public void ReadChallengeBoard(string date, string mode)
    {
        var playerId = Outbox.PlayerId;
        var api = Api;
        Board.Start(async cancel =>
        {
            var top = await api.ChallengeTopAsync(date, TopRows, cancel).ConfigureAwait(false);
            if (!top.IsOk || top.Value is null)
            {
                return new ServerReply<ServerBoard>(top.Outcome, null, top.Status, top.Message, top.RetryAfter);
            }

            var me = playerId is null ? null : top.Value.Find(r => r.PlayerId == playerId);
            return new ServerReply<ServerBoard>(ServerOutcome.Ok, new ServerBoard(mode, top.Value, me), top.Status, string.Empty, null);
        }, _stop.Token);
    }

    /// <summary>Main thread: asks the server for the day's challenge, in the background.</summary>
    public void ReadChallenge()
    {
        var api = Api;
        Challenge.Start(cancel => api.ChallengeAsync(cancel), _stop.Token);
    }

    /// <summary>Main thread: fetches a stored round's replay file, in the background.</summary>
    public void ReadReplay(string roundId)
    {
        ArgumentException.ThrowIfNullOrEmpty(roundId);
        var api = Api;
        Replay.Start(cancel => api.ReplayAsync(roundId, cancel), _stop.Token);
    }

    /// <summary>At exit, before the store closes: queued rounds get their last try of the run, for a bounded time.</summary>
    public void FlushAtExit(TimeSpan timeout)
    {
        var left = Outbox.Pending;
        if (left > 0 && !Outbox.Flush(timeout))
        {
            Log.Info($"{Outbox.Pending} round(s) wait for the leaderboard server; they are sent at the next run.");
        }
    }

    /// <summary>
    /// The file now holds the player's token: readable by its owner alone, whatever folder
    /// --data-dir named. SQLite gives its log and shared-memory files the same mode.
    /// </summary>
    private static void KeepPrivate(KeyValueStore store, Log log)
    {
        if (store.FilePath is not { } path || OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        try
        {
            foreach (var file in (ReadOnlySpan<string>)[path, path + "-wal", path + "-shm"])
            {
                if (File.Exists(file))
                {
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not make {path} private to this user ({e.Message}); it keeps the leaderboard server's token.");
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        Outbox.Dispose();
        Api.Dispose();
        _stop.Dispose();
    }
}

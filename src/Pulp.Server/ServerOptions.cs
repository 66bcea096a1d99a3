namespace Pulp.Server;

/// <summary>The server's settings: configuration section "Server", the command line and PULP_SERVER_ variables.</summary>
public sealed class ServerOptions
{
    /// <summary>Where the embedded database and the generated settings live; null: the user's data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>postgres://user:pass@host:port/db or an Npgsql connection string; null: SQLite in <see cref="DataDir"/>.</summary>
    public string? Database { get; set; }

    /// <summary>The secret the daily seeds derive from; null: one generated at first start and kept in the database.</summary>
    public string? ChallengeSecret { get; set; }

    /// <summary>Verification workers; 0: one a core.</summary>
    public int VerifyWorkers { get; set; }

    /// <summary>Rounds that may wait for a worker before submissions get 503; 0: four a worker, so a
    /// round waits a few seconds at most, well inside a client's request timeout.</summary>
    public int VerifyQueue { get; set; }

    public int MaxBodyBytes { get; set; } = 16 * 1024;
    public int MaxRoundBodyBytes { get; set; } = 3 * 1024 * 1024;
    public int MaxReplayBytes { get; set; } = 2 * 1024 * 1024;

    /// <summary>Requests one address may burst, and then make each second.</summary>
    public int AddressBurst { get; set; } = 200;
    public int AddressPerSecond { get; set; } = 20;

    /// <summary>Requests one player's token may burst, and then make each second.</summary>
    public int PlayerBurst { get; set; } = 30;
    public int PlayerPerSecond { get; set; } = 1;

    /// <summary>How often the buckets above refill, in seconds.</summary>
    public int LimitPeriodSeconds { get; set; } = 1;

    /// <summary>Days back a challenge round is still taken (rounds queued offline come late).</summary>
    public int ChallengeGraceDays { get; set; } = 7;

    public int EffectiveWorkers => VerifyWorkers > 0 ? VerifyWorkers : Environment.ProcessorCount;

    public int EffectiveQueue => VerifyQueue > 0 ? VerifyQueue : 4 * EffectiveWorkers;
}

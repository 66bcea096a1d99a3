namespace Pulp.Engine;

/// <summary>What became of one request to the leaderboard server.</summary>
public enum ServerOutcome
{
    /// <summary>Answered; the value is there.</summary>
    Ok,

    /// <summary>The server has nothing there (a player with no round on a board).</summary>
    NotFound,

    /// <summary>Worth trying again later: no network, a timeout, 429, 503 or another 5xx.</summary>
    Retry,

    /// <summary>The server will never take it (400, 401, 413, 422, ...): trying again changes nothing.</summary>
    Refused,
}

/// <summary>One answer of the server: its outcome, the value when there is one, and a line saying what went wrong.</summary>
public readonly record struct ServerReply<T>(ServerOutcome Outcome, T? Value, int Status, string Message, TimeSpan? RetryAfter)
{
    public bool IsOk => Outcome == ServerOutcome.Ok;
}

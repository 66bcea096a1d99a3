namespace Pulp.Engine;

/// <summary>One score report (or one ended round) on a leaderboard.</summary>
public readonly record struct LeaderboardEntry(string LeaderboardId, string Player, long Score, DateTime UtcTime, long Order);

/// <summary>The local player of the social service.</summary>
public sealed class LocalUser(string userName)
{
    public string UserName { get; } = userName;

    /// <summary>Set by sign-in; asked for at each report.</summary>
    public bool Authenticated { get; internal set; }
}

/// <summary>Shows the social service's leaderboard screen; the game draws it.</summary>
public interface ILeaderboardPresenter
{
    void ShowLeaderboards();
}

namespace Pulp.Engine;

/// <summary>An ended round waiting to go to the server. Its id is made once, when it is queued, so every resend is the same round.</summary>
public sealed record QueuedRound(string RoundId, string Mode, long Score, byte[] Replay, string? Challenge, DateTime EndedUtc)
{
    public RoundSubmission ToSubmission() => new(RoundId, Mode, Score, Convert.ToBase64String(Replay), Challenge);
}

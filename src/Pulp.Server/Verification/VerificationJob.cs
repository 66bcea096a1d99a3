using Pulp.Server.Challenge;
using Pulp.Server.Rounds;

namespace Pulp.Server.Verification;

/// <summary>A submitted round waiting for a worker, and where its answer goes.</summary>
public sealed class VerificationJob(string roundId, string playerId, RoundClaim claim, byte[] replay, ChallengeDay? challenge)
{
    private readonly TaskCompletionSource<SubmitOutcome> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string RoundId { get; } = roundId;
    public string PlayerId { get; } = playerId;
    public RoundClaim Claim { get; } = claim;
    public byte[] Replay { get; } = replay;
    public ChallengeDay? Challenge { get; } = challenge;
    public long QueuedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    public Task<SubmitOutcome> Done => _done.Task;

    internal void Finish(SubmitOutcome outcome) => _done.TrySetResult(outcome);

    internal void Fail(Exception error) => _done.TrySetException(error);
}

/// <summary>A round's answer: stored now, stored before (the first answer), or refused.</summary>
public sealed record SubmitOutcome(StoredRound? Round, bool StoredNow, Refusal? Refusal);

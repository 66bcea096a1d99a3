using Pulp.Game.Replays;

namespace Pulp.Server.Verification;

/// <summary>The game's own replay verifier: each call plays the round headless in a world of its own.</summary>
public sealed class ReplayRoundVerifier : IRoundVerifier
{
    public string GameVersion => Game.Replays.GameVersion.Current;

    public RoundVerdict Verify(ReadOnlySpan<byte> replay)
    {
        var verdict = ReplayVerifier.Verify(replay);
        return new RoundVerdict(verdict.Matches, verdict.Refusal, verdict.Mode, verdict.Seed, verdict.GameVersion,
            verdict.Recorded.Score, verdict.Replayed.Score);
    }
}

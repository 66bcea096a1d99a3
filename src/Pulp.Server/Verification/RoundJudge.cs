using Pulp.Server.Boards;
using Pulp.Server.Challenge;

namespace Pulp.Server.Verification;

/// <summary>Holds a replay's verdict against what the player claimed: null when the round stands.</summary>
public static class RoundJudge
{
    public static Refusal? Judge(RoundVerdict verdict, string serverVersion, RoundClaim claim, ChallengeDay? challenge)
    {
        if (verdict.GameVersion != serverVersion && verdict.GameVersion.Length > 0)
        {
            return new Refusal(RefusalKind.Version, $"made with Pulp {verdict.GameVersion}; this server plays {serverVersion}");
        }

        if (verdict.Refusal is { } why)
        {
            // The decoder names another version in its refusal ("made with Pulp 0.2.0; this is 0.3.0").
            var kind = why.StartsWith("made with", StringComparison.Ordinal) ? RefusalKind.Version : RefusalKind.Damaged;
            return new Refusal(kind, "the replay could not be played: " + why);
        }

        if (!verdict.Matches)
        {
            return new Refusal(RefusalKind.Mismatch,
                $"the replay plays to {verdict.ReplayedScore}, not the {verdict.RecordedScore} it recorded");
        }

        if (verdict.Mode != claim.Mode)
        {
            return new Refusal(RefusalKind.Mode, $"the replay is a {ModeNames.Of(verdict.Mode)} round, not {ModeNames.Of(claim.Mode)}");
        }

        if (verdict.ReplayedScore != claim.Score)
        {
            return new Refusal(RefusalKind.Score, $"the replay scores {verdict.ReplayedScore}, not {claim.Score}");
        }

        if (challenge is not null && (verdict.Seed != challenge.Seed || verdict.Mode != challenge.Mode))
        {
            return new Refusal(RefusalKind.Challenge, $"the replay was not played with the challenge of {challenge.Date}");
        }

        return null;
    }
}

/// <summary>What the player says the round was.</summary>
public readonly record struct RoundClaim(Pulp.Game.GameModes Mode, int Score);

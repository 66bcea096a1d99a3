using Pulp.Game;

namespace Pulp.Server.Verification;

/// <summary>Plays a submitted replay and says what it scored. Called from several workers at once.</summary>
public interface IRoundVerifier
{
    /// <summary>The game version this server plays replays of.</summary>
    string GameVersion { get; }

    RoundVerdict Verify(ReadOnlySpan<byte> replay);
}

/// <summary>
/// What playing a replay gave: <see cref="Refusal"/> is set when the file could not be played
/// (damaged, another version); otherwise <see cref="Matches"/> says whether the replayed round
/// ended as the recorded one did.
/// </summary>
public sealed record RoundVerdict(bool Matches, string? Refusal, GameModes Mode, int Seed, string GameVersion, int RecordedScore, int ReplayedScore);

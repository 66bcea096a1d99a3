using Pulp.Game;

namespace Pulp.Server.Rounds;

/// <summary>A verified round on its way into the database.</summary>
public sealed record AcceptedRound(
    string RoundId, string PlayerId, GameModes Mode, int Score, int Seed, string GameVersion, DateOnly? Challenge, byte[] Replay);

/// <summary>What the database says of a round: its owner and the rank it was first answered with.</summary>
public sealed record StoredRound(string RoundId, string PlayerId, long Rank);

namespace Pulp.Game.Replays;

/// <summary>What a round came to: its score, fruit cut and missed, combos, and a digest of its events in order.</summary>
public sealed record RoundFigures(int Score, int Cut, int Missed, int Combos, string Digest);

namespace Pulp.Game.Replays;

/// <summary>A replay kept in the archive: its id, its round's mode, score and end, and whether it is the mode's best.</summary>
public sealed record ArchivedReplay(long Id, GameModes Mode, int Score, DateTime EndedUtc, bool IsBest);

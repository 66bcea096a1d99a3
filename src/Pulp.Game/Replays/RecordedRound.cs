namespace Pulp.Game.Replays;

/// <summary>
/// A round that just ended and its replay. <see cref="File"/> is the recorder's own buffer: it is
/// valid during the call that hands it over; copy it to keep it.
/// </summary>
public readonly record struct RecordedRound(GameModes Mode, int Score, int Seed, DateTime EndedUtc, ReadOnlyMemory<byte> File);

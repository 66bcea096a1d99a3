namespace Pulp.Game.Replays;

/// <summary>What a replay file says before its frames.</summary>
internal readonly record struct ReplayHeader(string GameVersion, string Language, GameModes Mode, int Seed, int Score, int Cut, int Missed, int Combos, ulong Digest, ReplayFrame Start, ReplayClock Clock, int FrameCount);

using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>A replay the player can watch or save: its round's mode, score and end, and the encoded file.</summary>
public sealed record KeptReplay(GameModes Mode, int Score, DateTime EndedUtc, byte[] File);

/// <summary>
/// The replays the screens offer: the round that just ended in this scene (the end panel's SAVE
/// REPLAY) and the archive's behind the leaderboard's rounds (watch and save). One per world.
/// </summary>
public sealed class ReplayShelf
{
    private readonly World _world;

    // The last round's file, copied into a buffer of the shelf's own so a round's end allocates
    // nothing once the buffer has grown to a round's size; a KeptReplay is made only to save it.
    private byte[] _last = new byte[16 * 1024];
    private int _lastLength = -1;
    private GameModes _lastMode;
    private int _lastScore;
    private DateTime _lastEnded;

    private ReplayShelf(World world)
    {
        _world = world;
        ReplayRecorder.Of(world).RoundRecorded += round => Keep(round.Mode, round.Score, round.EndedUtc, round.File.Span);

        // SAVE REPLAY saves the round of the scene it is in, never an earlier one.
        world.Scenes.Building += _ => _lastLength = -1;
    }

    /// <summary>The replay of the round that ended in this scene, or null (a copy, made when asked for).</summary>
    public KeptReplay? LastRound =>
        _lastLength < 0 ? null : new KeptReplay(_lastMode, _lastScore, _lastEnded, _last.AsSpan(0, _lastLength).ToArray());

    public static ReplayShelf Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ReplayShelf(w));
    }

    /// <summary>Keeps a copy of a round's replay as the last round's.</summary>
    public void Keep(GameModes mode, int score, DateTime endedUtc, ReadOnlySpan<byte> file)
    {
        if (file.Length > _last.Length)
        {
            _last = new byte[Math.Max(file.Length, _last.Length * 2)];
        }

        file.CopyTo(_last);
        _lastLength = file.Length;
        (_lastMode, _lastScore, _lastEnded) = (mode, score, endedUtc);
    }

    /// <summary>The archived replay of a round on the leaderboard (its mode, score and end), or null.</summary>
    public ArchivedReplay? Find(GameModes mode, long score, DateTime endedUtc) =>
        ReplayArchive.Of(_world).FindRound(mode, score, endedUtc);

    /// <summary>An archived replay's file, or null when it is gone or cannot be read.</summary>
    public KeptReplay? Load(ArchivedReplay archived)
    {
        ArgumentNullException.ThrowIfNull(archived);
        return ReplayArchive.Of(_world).Load(archived.Id) is { } file
            ? new KeptReplay(archived.Mode, archived.Score, archived.EndedUtc, file)
            : null;
    }

    /// <summary>Starts watching a kept replay; false (with one warning) when its file cannot be played.</summary>
    public bool Watch(KeptReplay? kept)
    {
        if (kept is null)
        {
            _world.Log.Warning("That round's replay is no longer kept.");
            return false;
        }

        if (!ReplayFile.TryDecode(kept.File, out var replay, out var refusal) || replay is null)
        {
            _world.Log.Warning($"The replay of that {kept.Mode} round cannot be played: {refusal}.");
            return false;
        }

        ReplayViewer.Start(_world, replay, kept);
        return true;
    }

    /// <summary>Saves the last round's replay for the player; false when no round left one.</summary>
    public bool SaveLastRound() => Save(LastRound);

    public bool Save(KeptReplay? replay)
    {
        if (replay is null)
        {
            ReplaySaves.Of(_world).Refuse("no replay was kept of this round");
            return false;
        }

        ReplaySaves.Of(_world).Save(replay.Mode, replay.Score, replay.EndedUtc, replay.File);
        return true;
    }
}

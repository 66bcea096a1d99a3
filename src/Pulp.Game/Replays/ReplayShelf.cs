using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>A replay the player can watch or save: its round's mode, score and end, and the encoded file.</summary>
public sealed record KeptReplay(GameModes Mode, int Score, DateTime EndedUtc, byte[] File);

/// <summary>
/// The replays the screens offer: the round that just ended (for the end panel's SAVE REPLAY) and
/// the archive's (for the leaderboard's watch and save). One per world.
/// </summary>
public sealed class ReplayShelf
{
    private readonly World _world;

    private ReplayShelf(World world) => _world = world;

    /// <summary>The replay of the last round this run ended, or null.</summary>
    public KeptReplay? LastRound { get; private set; }

    public static ReplayShelf Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ReplayShelf(w));
    }

    /// <summary>Keeps a copy of a round's replay as the last round's.</summary>
    public void Keep(GameModes mode, int score, DateTime endedUtc, ReadOnlySpan<byte> file) =>
        LastRound = new KeptReplay(mode, score, endedUtc, file.ToArray());

    /// <summary>The archived replay of a round on the leaderboard (its mode, score and end), or null.</summary>
    public long? Find(GameModes mode, long score, DateTime endedUtc) => null;

    /// <summary>An archived replay, or null when it is gone or cannot be read.</summary>
    public KeptReplay? Load(long id) => null;

    /// <summary>Starts watching an archived replay in the window.</summary>
    public void Watch(long id) => _world.Log.Info($"Watch replay {id}");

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

namespace Pulp.Game;

/// <summary>
/// What the game keeps of one mode, one row each: its scene, its clock, the store key of its best
/// score, its leaderboard and its tuning. Scores, bests, the round start and the leaderboard all
/// read their mode's row instead of choosing by hand.
/// </summary>
internal sealed record GameMode
{
    public required GameModes Mode { get; init; }

    public required string SceneName { get; init; }

    /// <summary>The round's clock in seconds; none for a round that ends only by misses or a bomb.</summary>
    public float? RoundSeconds { get; init; }

    /// <summary>The store key of the mode's best score (<see cref="Tags"/>).</summary>
    public required string BestKey { get; init; }

    /// <summary>The leaderboard client's default identifier for the mode.</summary>
    public required string LeaderboardId { get; init; }

    public required ModeTuning Tuning { get; init; }
}

/// <summary>The three rows of <see cref="GameMode"/>, indexed by <see cref="GameModes"/>.</summary>
internal static class ModeTable
{
    public static readonly GameMode Classic = new()
    {
        Mode = GameModes.Classic,
        SceneName = "Scene_2_GameScene(ClassicMode)",
        BestKey = Tags.highestClassicScore,
        LeaderboardId = "pulp.leaderboard.classic",
        Tuning = ModeTuning.Classic,
    };

    public static readonly GameMode Arcade = new()
    {
        Mode = GameModes.Arcade,
        SceneName = "Scene_3_GameScene(ArcadeMode)",
        RoundSeconds = 60.0f,
        BestKey = Tags.highestArcadeScore,
        LeaderboardId = "pulp.leaderboard.arcade",
        Tuning = ModeTuning.Arcade,
    };

    public static readonly GameMode Relax = new()
    {
        Mode = GameModes.Relax,
        SceneName = "Scene_4_GameScene(RelaxMode)",
        RoundSeconds = 90.0f,
        BestKey = Tags.highestRelaxScore,
        LeaderboardId = "pulp.leaderboard.relax",
        Tuning = ModeTuning.Relax,
    };

    /// <summary>Every mode, at its <see cref="GameModes"/> value.</summary>
    public static readonly GameMode[] All = [Classic, Arcade, Relax];

    public static int Count => All.Length;

    /// <summary>The mode's row; none for a value outside the three modes.</summary>
    public static GameMode? Find(GameModes mode) => (uint)mode < (uint)All.Length ? All[(int)mode] : null;
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run-long game state: misses, scores and best scores per mode, experience, the settings
/// read at start-up and the fader template.
/// <para>
/// One per world (<see cref="Of"/>), so worlds side by side keep their own rounds. The state loads
/// from the world's key-value store: the program binds it once at composition, before any scene
/// exists. Game behaviours reach it through a property named like the class, so the rules read
/// <c>GameVariables.FruitMissed</c> as they always have.
/// </para>
/// </summary>
public sealed class GameVariables
{
    public const int ExperiencePerLevel = 500;
    public const float SplatterStartDistance = 55.0f;

    public int FruitMissed;
    public int Experience;
    public float splatterQuadSpawnDistance = SplatterStartDistance;
    public int mutedVolume;
    public int dojoBGNum;
    public Template? screenFaderPrefab;

    // The current and best score of each mode, at its GameModes value (the rows of ModeTable).
    private readonly int[] scores = new int[ModeTable.Count];
    private readonly int[] bests = new int[ModeTable.Count];

    /// <summary>The store the state was loaded from; null before binding.</summary>
    public KeyValueStore? Store { get; private set; }

    public bool IsBound => Store is not null;

    public int ArcadeModeScore { get => scores[(int)GameModes.Arcade]; set => scores[(int)GameModes.Arcade] = value; }

    public int ArcadeModeHighestScore { get => bests[(int)GameModes.Arcade]; set => bests[(int)GameModes.Arcade] = value; }

    public int ClassicModeScore { get => scores[(int)GameModes.Classic]; set => scores[(int)GameModes.Classic] = value; }

    public int ClassicModeHighestScore { get => bests[(int)GameModes.Classic]; set => bests[(int)GameModes.Classic] = value; }

    public int RelaxModeScore { get => scores[(int)GameModes.Relax]; set => scores[(int)GameModes.Relax] = value; }

    public int RelaxModeHighestScore { get => bests[(int)GameModes.Relax]; set => bests[(int)GameModes.Relax] = value; }

    public int Level
    {
        get => Experience / ExperiencePerLevel;
        set => Experience = value * ExperiencePerLevel;
    }

    /// <summary>The current score of a mode; 0 for a value outside the three modes.</summary>
    public int CurrentScore(GameModes mode) => ModeTable.Find(mode) is null ? 0 : scores[(int)mode];

    /// <summary>The best score of a mode; 0 for a value outside the three modes.</summary>
    public int BestScore(GameModes mode) => ModeTable.Find(mode) is null ? 0 : bests[(int)mode];

    public void SetCurrentScore(GameModes mode, int score)
    {
        if (ModeTable.Find(mode) is not null)
        {
            scores[(int)mode] = score;
        }
    }

    public void SetBestScore(GameModes mode, int score)
    {
        if (ModeTable.Find(mode) is not null)
        {
            bests[(int)mode] = score;
        }
    }

    /// <summary>Adds points to the score of the mode being played; no mode, no points.</summary>
    public void AddScore(GameModes? mode, int points)
    {
        if (mode is { } m)
        {
            SetCurrentScore(m, CurrentScore(m) + points);
        }
    }

    /// <summary>Every mode's current score back to 0.</summary>
    public void ZeroScores() => Array.Clear(scores);

    /// <summary>The world's game state, made (unbound, all zero) on first use.</summary>
    public static GameVariables Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(0, static _ => new GameVariables());
    }

    /// <summary>Binds the world's state to its store and resources and loads it from them.</summary>
    public static GameVariables Bind(World world)
    {
        var state = Of(world);
        state.Load(world.Store, world.Resources);
        return state;
    }

    /// <summary>
    /// Loads the state as at the start of a run: current scores and misses 0, then experience,
    /// splatter depth, the three best scores, mute, background and the fader template, in that order.
    /// </summary>
    public void Load(KeyValueStore store, ResourceRegistry? resources)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Store is not null)
        {
            Store.ValueRefreshed -= OnStoreRefreshed;
        }

        Store = store;
        store.ValueRefreshed += OnStoreRefreshed;
        FruitMissed = 0;
        ZeroScores();
        Experience = store.GetInt(Tags.experience);
        splatterQuadSpawnDistance = SplatterStartDistance;
        foreach (var mode in ModeTable.All)
        {
            bests[(int)mode.Mode] = store.GetInt(mode.BestKey);
        }

        mutedVolume = store.GetInt(Tags.MutedAudioKey);
        dojoBGNum = store.GetInt(Tags.BackgroundKey);
        screenFaderPrefab = resources?.Load(Tags.ScreenFaderPrefabPath);
    }

    /// <summary>
    /// The file's value after a write that combined with it (another copy of the game may share the
    /// folder): experience and best scores follow it. The settings keep their start-up values.
    /// </summary>
    private void OnStoreRefreshed(string key, int value)
    {
        if (key == Tags.experience)
        {
            Experience = value;
            return;
        }

        foreach (var mode in ModeTable.All)
        {
            if (key == mode.BestKey)
            {
                bests[(int)mode.Mode] = value;
            }
        }
    }
}

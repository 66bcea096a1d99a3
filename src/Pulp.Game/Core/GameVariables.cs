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
    public int ArcadeModeScore;
    public int ArcadeModeHighestScore;
    public int ClassicModeScore;
    public int ClassicModeHighestScore;
    public int RelaxModeScore;
    public int RelaxModeHighestScore;
    public int mutedVolume;
    public int dojoBGNum;
    public Template? screenFaderPrefab;

    /// <summary>The store the state was loaded from; null before binding.</summary>
    public KeyValueStore? Store { get; private set; }

    public bool IsBound => Store is not null;

    public int Level
    {
        get => Experience / ExperiencePerLevel;
        set => Experience = value * ExperiencePerLevel;
    }

    /// <summary>The current score of a mode, so scoring code need not pick the field itself.</summary>
    public int CurrentScore(GameModes mode) => mode switch
    {
        GameModes.Classic => ClassicModeScore,
        GameModes.Arcade => ArcadeModeScore,
        GameModes.Relax => RelaxModeScore,
        _ => 0,
    };

    public int BestScore(GameModes mode) => mode switch
    {
        GameModes.Classic => ClassicModeHighestScore,
        GameModes.Arcade => ArcadeModeHighestScore,
        GameModes.Relax => RelaxModeHighestScore,
        _ => 0,
    };

    /// <summary>Adds points to the score of the mode being played; no mode, no points.</summary>
    public void AddScore(GameModes? mode, int points)
    {
        switch (mode)
        {
            case GameModes.Classic:
                ClassicModeScore += points;
                break;
            case GameModes.Arcade:
                ArcadeModeScore += points;
                break;
            case GameModes.Relax:
                RelaxModeScore += points;
                break;
            default:
                break;
        }
    }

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
        ArcadeModeScore = 0;
        ClassicModeScore = 0;
        RelaxModeScore = 0;
        Experience = store.GetInt(Tags.experience);
        splatterQuadSpawnDistance = SplatterStartDistance;
        ArcadeModeHighestScore = store.GetInt(Tags.highestArcadeScore);
        ClassicModeHighestScore = store.GetInt(Tags.highestClassicScore);
        RelaxModeHighestScore = store.GetInt(Tags.highestRelaxScore);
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
        switch (key)
        {
            case Tags.experience:
                Experience = value;
                break;
            case Tags.highestArcadeScore:
                ArcadeModeHighestScore = value;
                break;
            case Tags.highestClassicScore:
                ClassicModeHighestScore = value;
                break;
            case Tags.highestRelaxScore:
                RelaxModeHighestScore = value;
                break;
        }
    }
}

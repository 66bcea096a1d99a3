using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run-long game state: misses, scores and best scores per mode, experience, the settings
/// read at start-up and the fader template.
/// <para>
/// The state loads from the run's key-value store. Fields are plain statics, so the load cannot hide
/// behind a field read: the program binds the store once at composition, before any scene exists, and
/// that binding is the state's first use. Tests bind their own world to start from a fresh run.
/// </para>
/// </summary>
public static class GameVariables
{
    public const int ExperiencePerLevel = 500;
    public const float SplatterStartDistance = 55.0f;

    public static int FruitMissed;
    public static int Experience;
    public static float splatterQuadSpawnDistance = SplatterStartDistance;
    public static int ArcadeModeScore;
    public static int ArcadeModeHighestScore;
    public static int ClassicModeScore;
    public static int ClassicModeHighestScore;
    public static int RelaxModeScore;
    public static int RelaxModeHighestScore;
    public static int mutedVolume;
    public static int dojoBGNum;
    public static Template? screenFaderPrefab;

    /// <summary>The store the state was loaded from; null before binding.</summary>
    public static KeyValueStore? Store { get; private set; }

    public static bool IsBound => Store is not null;

    public static int Level
    {
        get => Experience / ExperiencePerLevel;
        set => Experience = value * ExperiencePerLevel;
    }

    /// <summary>Binds the world's store and resources and loads the state from them.</summary>
    public static void Bind(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        Bind(world.Store, world.Resources);
    }

    /// <summary>
    /// Loads the state as at the start of a run: current scores and misses 0, then experience,
    /// splatter depth, the three best scores, mute, background and the fader template, in that order.
    /// </summary>
    public static void Bind(KeyValueStore store, ResourceRegistry? resources)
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
    private static void OnStoreRefreshed(string key, int value)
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

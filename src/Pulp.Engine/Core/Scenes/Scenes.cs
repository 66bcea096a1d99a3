namespace Pulp.Engine;

/// <summary>One entry of the build list: its index, name and the code that builds it.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<World> Build);

/// <summary>
/// The ordered list of scenes the game can load, and scenes kept outside that order (tools,
/// benchmarks) that load only by name and have build index -1.
/// </summary>
public sealed class BuildList
{
    public const int UnlistedIndex = -1;

    private readonly List<SceneDefinition> _scenes = [];
    private readonly List<SceneDefinition> _unlisted = [];

    public int Count => _scenes.Count;

    /// <summary>The scenes in build order; unlisted scenes are not among them.</summary>
    public IReadOnlyList<SceneDefinition> Scenes => _scenes;

    /// <summary>Scenes outside the build order, reachable by name only.</summary>
    public IReadOnlyList<SceneDefinition> Unlisted => _unlisted;

    public BuildList Add(string name, Action<World> build)
    {
        _scenes.Add(new SceneDefinition(_scenes.Count, name, build));
        return this;
    }

    /// <summary>Adds a scene that loads by name but takes no place in the build order.</summary>
    public BuildList AddUnlisted(string name, Action<World> build)
    {
        _unlisted.Add(new SceneDefinition(UnlistedIndex, name, build));
        return this;
    }

    public SceneDefinition? Find(string name) => FindIn(_scenes, name) ?? FindIn(_unlisted, name);

    public SceneDefinition? Find(int index) => index >= 0 && index < _scenes.Count ? _scenes[index] : null;

    /// <summary>Finds a scene by index ("3") or by name.</summary>
    public SceneDefinition? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var i)
            ? Find(i)
            : Find(indexOrName);

    private static SceneDefinition? FindIn(List<SceneDefinition> list, string name)
    {
        foreach (var s in list)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }
}

public sealed class SceneNotFoundException(string message) : ArgumentException(message);

/// <summary>
/// Loads scenes at the end of the frame in which they were asked for. Until then the
/// active scene's name and index stay as they are.
/// </summary>
public sealed class Scenes
{
    private readonly World _world;
    private SceneDefinition? _requested;

    internal Scenes(World world) => _world = world;

    public BuildList BuildList { get; set; } = new();

    public string ActiveName { get; private set; } = "";

    public int ActiveIndex { get; private set; } = -1;

    public bool IsLoadPending => _requested is not null;

    /// <summary>Counts completed loads; handy for tests and stats.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised at each load after the old scene is gone and before the new one is built.</summary>
    public event Action<SceneDefinition>? Building;

    /// <summary>Raised after each load, once the new scene is built.</summary>
    public event Action<SceneDefinition>? Loaded;

    /// <summary>Asks for a load by name at the end of this frame. An unknown name throws and changes nothing.</summary>
    public void Load(string name) =>
        _requested = BuildList.Find(name) ?? throw new SceneNotFoundException($"No scene named '{name}' is in the build list.");

    /// <summary>Asks for a load by build index at the end of this frame. An unknown index throws and changes nothing.</summary>
    public void Load(int index) =>
        _requested = BuildList.Find(index) ?? throw new SceneNotFoundException($"No scene with build index {index} is in the build list (it has {BuildList.Count}).");

    /// <summary>Builds a scene at once; for hosts and tests starting a world.</summary>
    public void LoadNow(SceneDefinition scene)
    {
        _requested = scene;
        RunPendingLoad();
    }

    internal void RunPendingLoad()
    {
        var scene = _requested;
        if (scene is null)
        {
            return;
        }

        _requested = null;
        _world.DestroySceneObjects();
        _world.Physics.BeginScene();
        _world.BeginSceneSteps();
        ActiveName = scene.Name;
        ActiveIndex = scene.Index;
        Building?.Invoke(scene);
        _world.Lifecycle.BeginBuild();
        try
        {
            scene.Build(_world);
        }
        finally
        {
            _world.Lifecycle.EndBuild();
        }

        _world.PrepareSceneCode();
        _world.PrepareSceneLooks();
        LoadCount++;
        FrameWork.Count(FrameWorkKind.SceneLoads);
        _world.Log.Info($"Scene '{scene.Name}' loaded.");
        Loaded?.Invoke(scene);
    }
}

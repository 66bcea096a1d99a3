namespace Pulp.Engine;

/// <summary>
/// A named recipe that builds a fresh object hierarchy with its components and tuning values.
/// Callbacks of the copy wait until the recipe has finished, so components may find each other in Awake.
/// </summary>
public sealed class Template
{
    private readonly Func<World, SceneObject> _build;

    public Template(string name, Func<World, SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>
    /// Copies are reused: a destroyed copy waits in its world's pool and the next Instantiate
    /// puts it back as the recipe built it. Its behaviours see a new copy each time (Awake,
    /// OnEnable, Start; OnDisable and OnDestroy at the end), so they set per-copy state there
    /// rather than in field initialisers. A copy that lost or gained objects or components
    /// during its life is not reused.
    /// </summary>
    public bool Pooled { get; init; }

    internal SceneObject Build(World world) => _build(world);

    public override string ToString() => Name;
}

/// <summary>Templates by resource path, for code that loads them by name.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public void Register(string path, Template template) => _templates[path] = template;

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    public Template? Load(string path) => _templates.GetValueOrDefault(path);
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>Light of the scene: one warm key light and a rim light, as every lit surface sees them.</summary>
public sealed class Lighting
{
    /// <summary>The way the key light travels, in world space: from the upper left, slightly in front.</summary>
    public Vector3 KeyDirection { get; set; } = Vector3.Normalize(new Vector3(0.55f, -0.7f, 0.45f));

    public Color KeyColor { get; set; } = new(1f, 0.94f, 0.84f, 1f);

    public Color AmbientColor { get; set; } = new(0.36f, 0.36f, 0.42f, 1f);

    public Color RimColor { get; set; } = new(0.85f, 0.9f, 1f, 1f);

    /// <summary>Higher keeps the rim thinner.</summary>
    public float RimPower { get; set; } = 3f;
}

/// <summary>
/// The world's renderers, kept as they wake and are destroyed, so a backend walks flat lists
/// instead of the hierarchy. Inactive ones stay listed; backends skip what is not active and enabled.
/// </summary>
public sealed class RenderScene
{
    // Room for a busy round's renderers, pooled copies included: registering one never grows a list in play.
    private readonly List<MeshRenderer> _meshes = new(1024);
    private readonly List<SpriteRenderer> _sprites = new(256);
    private readonly List<TrailRenderer> _trails = new(64);
    private readonly List<ParticleSystem> _particles = new(256);

    /// <summary>The scene's light, as every lit surface sees it.</summary>
    public Lighting Lighting { get; } = new();

    internal ParticleBuffers ParticleBuffers { get; } = new();

    /// <summary>Makes particle buffers ahead of play, so that many systems of that capacity can burst at once without allocating.</summary>
    public void ReserveParticleBuffers(int capacity, int count) => ParticleBuffers.Reserve(capacity, count);

    /// <summary>Every mesh renderer of the world, in no set order (a backend sorts what needs it).</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    /// <summary>Every sprite renderer, in no set order.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Every trail renderer, in no set order.</summary>
    public IReadOnlyList<TrailRenderer> Trails => _trails;

    /// <summary>Every particle system, in no set order.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    private readonly List<Renderer> _toPrepare = [];

    /// <summary>
    /// Renderers handed to <see cref="Prepare"/> that the backend has not prepared yet. A drawing
    /// backend gets each one's looks ready before its next clear, then calls <see cref="ClearToPrepare"/>.
    /// </summary>
    public IReadOnlyList<Renderer> ToPrepare => _toPrepare;

    /// <summary>
    /// Set by a drawing backend while it takes renderers to prepare (and cleared when it lets the
    /// world go); without one nothing is kept, so a headless world lists nothing.
    /// </summary>
    public bool PreparesLooks { get; set; }

    /// <summary>Forgets the renderers to prepare: the backend has prepared them, or will not.</summary>
    public void ClearToPrepare() => _toPrepare.Clear();

    /// <summary>
    /// Tells the backend that the renderers under <paramref name="root"/> (inactive ones too) will
    /// be drawn soon, so it can get their shaders, blend modes, meshes and textures ready before
    /// play rather than at their first appearance. Call it while building, not every frame.
    /// </summary>
    public void Prepare(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (PreparesLooks)
        {
            root.GetComponentsInChildren(_toPrepare, includeInactive: true);
        }
    }

    public static RenderScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = world.Services.Get<RenderScene>();
        if (scene is null)
        {
            scene = new RenderScene();
            world.Services.Set(scene);
        }

        return scene;
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.SceneIndex >= 0)
        {
            return;
        }

        switch (renderer)
        {
            case MeshRenderer m:
                Add(_meshes, m);
                break;
            case SpriteRenderer s:
                Add(_sprites, s);
                break;
            case TrailRenderer t:
                Add(_trails, t);
                break;
            case ParticleSystem p:
                Add(_particles, p);
                break;
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (renderer.SceneIndex < 0)
        {
            return;
        }

        switch (renderer)
        {
            case MeshRenderer m:
                Remove(_meshes, m);
                break;
            case SpriteRenderer s:
                Remove(_sprites, s);
                break;
            case TrailRenderer t:
                Remove(_trails, t);
                break;
            case ParticleSystem p:
                Remove(_particles, p);
                break;
        }
    }

    private static void Add<T>(List<T> list, T item) where T : Renderer
    {
        item.SceneIndex = list.Count;
        list.Add(item);
    }

    // Swap with the last: order inside a list carries no meaning, the backend sorts what needs it.
    private static void Remove<T>(List<T> list, T item) where T : Renderer
    {
        var i = item.SceneIndex;
        var last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].SceneIndex = i;
        }

        list.RemoveAt(last);
        item.SceneIndex = -1;
    }
}

/// <summary>
/// Particle buffers of one world by size, kept for the next burst. There are always as many
/// buffers of a size as systems of that size are awake (made when one wakes beyond the most so
/// far), so a system that starts to emit in play never allocates; unlike a shared array pool
/// nothing is trimmed.
/// </summary>
internal sealed class ParticleBuffers
{
    private readonly Dictionary<int, Size> _sizes = [];

    /// <summary>A system of this capacity woke: make sure a buffer waits for it.</summary>
    public void Woke(int size)
    {
        var s = Of(size);
        s.Awake++;
        while (s.Made < s.Awake)
        {
            s.Free.Push(new Particle[size]);
            s.Made++;
        }
    }

    public void Slept(int size) => Of(size).Awake--;

    public void Reserve(int size, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size);
        var s = Of(size);
        while (s.Free.Count < count)
        {
            s.Free.Push(new Particle[size]);
            s.Made++;
        }
    }

    public Particle[] Take(int size)
    {
        var s = Of(size);
        if (s.Free.Count > 0)
        {
            return s.Free.Pop();
        }

        s.Made++;
        return new Particle[size];
    }

    public void Give(Particle[] buffer) => Of(buffer.Length).Free.Push(buffer);

    private Size Of(int size)
    {
        if (!_sizes.TryGetValue(size, out var s))
        {
            s = new Size();
            _sizes[size] = s;
        }

        return s;
    }

    private sealed class Size
    {
        public Stack<Particle[]> Free { get; } = new(16);

        public int Made { get; set; }

        public int Awake { get; set; }
    }
}

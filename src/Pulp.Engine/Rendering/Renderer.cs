namespace Pulp.Engine;

/// <summary>
/// Base of everything drawn in the world. <see cref="Material"/> hands out a copy that belongs
/// to this renderer alone (made on first use); <see cref="SharedMaterial"/> is the material as
/// assigned, possibly used by many. Subclasses that override Awake or OnDestroy call the base.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;

    internal int SceneIndex { get; set; } = -1;

    /// <summary>Within the same pass, lower orders are drawn first (sprites, trails, particles).</summary>
    public int SortingOrder { get; set; }

    public Material SharedMaterial
    {
        get => _material ??= DefaultMaterial();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: changing it changes nothing else.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(SharedMaterial);
                _ownsMaterial = true;
            }

            return _material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True when <see cref="Material"/> has made (or been given) a copy of its own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    protected abstract Material DefaultMaterial();

    protected internal override void Awake() => RenderScene.Of(World).Add(this);

    protected internal override void OnDestroy() => RenderScene.Of(World).Remove(this);
}

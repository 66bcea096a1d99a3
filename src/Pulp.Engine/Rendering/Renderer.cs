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

    // A copy this renderer made in one life of a pooled copy is handed out again in the next.
    private bool _madeCopy;
    private Material? _spareCopy;
    private Material? _builtMaterial;
    private bool _builtOwns;
    private bool _builtMadeCopy;
    private Material? _builtCopyValues;

    internal int SceneIndex { get; set; } = -1;

    /// <summary>Within the same pass, lower orders are drawn first (sprites, trails, particles).</summary>
    public int SortingOrder { get; set; }

    public Material SharedMaterial
    {
        get => _material ??= DefaultMaterial();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _madeCopy = false;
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
                var source = SharedMaterial;
                if (_spareCopy is { } spare)
                {
                    spare.CopyFrom(source);
                    _spareCopy = null;
                    _material = spare;
                }
                else
                {
                    _material = new Material(source);
                }

                _ownsMaterial = true;
                _madeCopy = true;
            }

            return _material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _madeCopy = false;
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>True when <see cref="Material"/> has made (or been given) a copy of its own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    protected abstract Material DefaultMaterial();

    internal override void CaptureBuilt()
    {
        base.CaptureBuilt();
        _builtMaterial = _material;
        _builtOwns = _ownsMaterial;
        _builtMadeCopy = _madeCopy;
        _builtCopyValues = _ownsMaterial && _material is not null ? new Material(_material) : null;

        // Made now, while the copy is built, so its first life takes no allocation either.
        _spareCopy ??= new Material(SharedMaterial);
    }

    internal override void RestoreBuilt()
    {
        base.RestoreBuilt();
        if (_madeCopy && _material != _builtMaterial)
        {
            _spareCopy = _material;
        }

        _material = _builtMaterial;
        _ownsMaterial = _builtOwns;
        _madeCopy = _builtMadeCopy;
        if (_builtCopyValues is not null)
        {
            _material!.CopyFrom(_builtCopyValues);
        }
    }

    protected internal override void Awake() => RenderScene.Of(World).Add(this);

    protected internal override void OnDestroy() => RenderScene.Of(World).Remove(this);
}

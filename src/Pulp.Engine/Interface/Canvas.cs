using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A screen-space interface layer. A root canvas covers the screen and scales its content from
/// the reference resolution (1920×1080, matching height by default), so a layout holds at any
/// window size. Canvases draw by <see cref="SortOrder"/>, higher on top; a canvas nested in
/// another is drawn as part of it.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1920f, 1080f);

    private Vector2 _referenceResolution = DefaultReferenceResolution;
    private float _matchWidthOrHeight = 1f;
    private Vector2 _minimumSize;
    private InterfaceSystem? _ui;
    private int _rootStamp;
    private bool _rootKnown;
    private bool _isRoot;

    public int SortOrder { get; set; }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            LayoutChanged();
        }
    }

    /// <summary>0 matches the width, 1 the height; values between blend the two logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            LayoutChanged();
        }
    }

    /// <summary>
    /// Canvas units the canvas always shows, whatever the window's shape: where matching would leave
    /// less (a narrow or portrait window), the scale shrinks until this fits. Zero for no floor.
    /// </summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize;
        set
        {
            _minimumSize = value;
            LayoutChanged();
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            // Asked for every canvas and element each frame; the answer only moves with the layout stamp.
            _ui ??= InterfaceSystem.Of(World);
            var stamp = _ui.LayoutStamp;
            if (!_rootKnown || stamp != _rootStamp)
            {
                var parent = Transform.Parent;
                _isRoot = parent is null || parent.SceneObject.GetComponentInParent<Canvas>() is null;
                _rootStamp = stamp;
                _rootKnown = true;
            }

            return _isRoot;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = InterfaceSystem.Of(World).ScreenSize;
            return ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight, MinimumSize);
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = InterfaceSystem.Of(World).ScreenSize;
            return screen / ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight, MinimumSize);
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    internal long CreationSerial => Serial;

    public static float ComputeScale(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + ((logH - logW) * Math.Clamp(match, 0f, 1f)));
    }

    /// <summary>As the match scale, but never so large that less than <paramref name="minimum"/> canvas units show.</summary>
    public static float ComputeScale(Vector2 screen, Vector2 reference, float match, Vector2 minimum)
    {
        var scale = ComputeScale(screen, reference, match);
        if (minimum.X > 0f && screen.X > 0f)
        {
            scale = MathF.Min(scale, screen.X / minimum.X);
        }

        if (minimum.Y > 0f && screen.Y > 0f)
        {
            scale = MathF.Min(scale, screen.Y / minimum.Y);
        }

        return scale;
    }

    /// <summary>Puts a root canvas over the screen: centre at the screen centre, scaled to it.</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas)
        {
            return;
        }

        var screen = InterfaceSystem.Of(World).ScreenSize;
        var scale = ComputeScale(screen, ReferenceResolution, MatchWidthOrHeight, MinimumSize);
        var position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        var transform = Transform;
        if (transform.Parent is null)
        {
            if (transform.LocalPosition != position)
            {
                transform.LocalPosition = position;
            }
        }
        else if (transform.Position != position)
        {
            transform.Position = position;
        }

        var localScale = new Vector3(scale, scale, 1f);
        if (transform.LocalScale != localScale)
        {
            transform.LocalScale = localScale;
        }
    }

    private void LayoutChanged()
    {
        if (IsAttached)
        {
            World.LayoutVersion++;
        }
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        FitToScreen();
    }

    protected internal override void OnEnable() => InterfaceSystem.Of(World).AddCanvas(this);

    protected internal override void OnDisable() => InterfaceSystem.Of(World).RemoveCanvas(this);
}

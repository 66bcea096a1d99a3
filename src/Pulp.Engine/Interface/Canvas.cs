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
    private int _stamp;
    private bool _known;
    private bool _isRoot;
    private float _scale;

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
            Refresh();
            return _isRoot;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            Refresh();
            return _scale;
        }
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            return Ui.ScreenSize / _scale;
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

        var screen = Ui.ScreenSize;
        var scale = _scale;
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

    private InterfaceSystem Ui => _ui ??= InterfaceSystem.Of(World);

    /// <summary>Whether the canvas is a root, and its scale: asked for every frame, they only move with the layout stamp.</summary>
    private void Refresh()
    {
        var stamp = Ui.LayoutStamp;
        if (_known && stamp == _stamp)
        {
            return;
        }

        var parent = Transform.Parent;
        _isRoot = parent is null || parent.SceneObject.GetComponentInParent<Canvas>() is null;
        _scale = ComputeScale(Ui.ScreenSize, _referenceResolution, _matchWidthOrHeight, _minimumSize);
        _stamp = stamp;
        _known = true;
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

    protected internal override void OnEnable() => Ui.AddCanvas(this);

    protected internal override void OnDisable() => Ui.RemoveCanvas(this);
}

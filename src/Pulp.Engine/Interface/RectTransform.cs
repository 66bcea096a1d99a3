using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// The layout rectangle of an interface element. The object's <see cref="Transform"/> stays the
/// source of its position: inside a screen canvas one world unit is one screen pixel, so moving
/// the transform moves the element. Anchors are fractions of the parent rectangle; the anchored
/// position is the pivot's offset from the anchor reference point, in the parent's units.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastReference;
    private bool _hasReference;

    // What a size needs, kept until the layout stamp moves; the pass asks for it several times a frame.
    private InterfaceSystem? _ui;
    private int _stamp;
    private bool _stampKnown;
    private bool _sizeKnown;
    private bool _referenceKnown;
    private Canvas? _rootCanvas;
    private RectTransform? _parentRect;
    private Vector2 _size;
    private Vector2 _reference;
    private Rect _screenRect;
    private int _screenRectVersion;
    private bool _screenRectKnown;

    /// <summary>The object's rectangle, added on first use so any interface component can lay itself out.</summary>
    public static RectTransform Of(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return Find(obj) ?? obj.AddComponent<RectTransform>();
    }

    /// <summary>The object's rectangle, or null when it has none.</summary>
    internal static RectTransform? Find(SceneObject obj) =>
        obj.Rect is { IsDestroyed: false } rect ? rect : obj.GetComponent<RectTransform>();

    /// <summary>Lower-left anchor; changing it keeps the anchored position, as layouts expect.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            var anchored = AnchoredPosition;
            Change(ref _anchorMin, value);
            AnchoredPosition = anchored;
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            var anchored = AnchoredPosition;
            Change(ref _anchorMax, value);
            AnchoredPosition = anchored;
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            var anchored = AnchoredPosition;
            Change(ref _pivot, value);
            AnchoredPosition = anchored;
        }
    }

    /// <summary>Size beyond the anchors' span (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Change(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            var local = Transform.LocalPosition;
            return new Vector2(local.X, local.Y) - AnchorReference();
        }

        set
        {
            var reference = AnchorReference();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(reference + value, z);
            _lastReference = reference;
            _hasReference = true;
        }
    }

    /// <summary>Width and height in the element's own units.</summary>
    public Vector2 Size
    {
        get
        {
            Refresh();
            if (!_sizeKnown)
            {
                _size = MeasureSize();
                _sizeKnown = true;
            }

            return _size;
        }
    }

    /// <summary>The rectangle in the element's own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            // Size brings the root canvas up to date.
            var size = Size;
            var pivot = _rootCanvas is null ? _pivot : new Vector2(0.5f, 0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The parent's rectangle component, or null at the top of a layout.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            Refresh();
            return _parentRect;
        }
    }

    /// <summary>Places the element by its anchors and size in one call.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        Change(ref _anchorMin, anchorMin);
        Change(ref _anchorMax, anchorMax);
        Change(ref _pivot, pivot);
        Change(ref _sizeDelta, sizeDelta);
        AnchoredPosition = anchoredPosition;
    }

    /// <summary>Stretches the element over its whole parent.</summary>
    public void Stretch()
    {
        Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
    }

    /// <summary>The rectangle in screen pixels, origin bottom-left (rotation ignored).</summary>
    public Rect GetScreenRect()
    {
        // Size brings the root canvas up to date, and forgets the rectangle when the stamp moved.
        var size = Size;
        var transform = Transform;
        if (_screenRectKnown && transform.Version == _screenRectVersion)
        {
            return _screenRect;
        }

        var position = transform.Position;
        var scale = transform.LossyScale;
        var w = size.X * MathF.Abs(scale.X);
        var h = size.Y * MathF.Abs(scale.Y);
        var pivot = _rootCanvas is null ? _pivot : new Vector2(0.5f, 0.5f);
        _screenRect = new Rect(position.X - (pivot.X * w), position.Y - (pivot.Y * h), w, h);
        _screenRectVersion = transform.Version;
        _screenRectKnown = true;
        return _screenRect;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>
    /// Keeps the anchored position when the parent's rectangle changed (a resized window),
    /// the way a layout engine would. Called top-down by the interface pass.
    /// </summary>
    internal void SyncToParent()
    {
        var reference = AnchorReference();
        if (_hasReference && reference != _lastReference)
        {
            var local = Transform.LocalPosition;
            var delta = reference - _lastReference;
            Transform.LocalPosition = new Vector3(local.X + delta.X, local.Y + delta.Y, local.Z);
        }

        _lastReference = reference;
        _hasReference = true;
    }

    private Vector2 AnchorReference()
    {
        Refresh();
        if (!_referenceKnown)
        {
            _reference = MeasureReference();
            _referenceKnown = true;
        }

        return _reference;
    }

    private Vector2 MeasureReference()
    {
        var parent = _parentRect;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var parentRect = parent.Rect;
        var anchor = _anchorMin + ((_anchorMax - _anchorMin) * _pivot);
        return parentRect.Min + (parentRect.Size * anchor);
    }

    internal override void Attached() => SceneObject.Rect ??= this;

    private Vector2 MeasureSize()
    {
        if (_rootCanvas is not null)
        {
            return _rootCanvas.Size;
        }

        if (_parentRect is null)
        {
            return _sizeDelta;
        }

        var parentSize = _parentRect.Size;
        return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
    }

    /// <summary>Finds the root canvas and parent rectangle again once anything they hang on may have changed.</summary>
    private void Refresh()
    {
        _ui ??= InterfaceSystem.Of(World);
        var stamp = _ui.LayoutStamp;
        if (_stampKnown && stamp == _stamp)
        {
            return;
        }

        _stamp = stamp;
        _stampKnown = true;
        _sizeKnown = false;
        _referenceKnown = false;
        _screenRectKnown = false;
        var canvas = SceneObject.GetComponent<Canvas>();
        _rootCanvas = canvas is not null && canvas.IsRootCanvas ? canvas : null;
        _parentRect = _rootCanvas is null && Transform.Parent is { } parent ? Find(parent.SceneObject) : null;
    }

    /// <summary>Stores a layout value; a real change (to the bit) makes every cached size stale.</summary>
    private void Change(ref Vector2 field, Vector2 value)
    {
        var same = BitConverter.SingleToInt32Bits(field.X) == BitConverter.SingleToInt32Bits(value.X)
            && BitConverter.SingleToInt32Bits(field.Y) == BitConverter.SingleToInt32Bits(value.Y);
        field = value;
        if (!same && IsAttached)
        {
            World.LayoutVersion++;
        }
    }
}

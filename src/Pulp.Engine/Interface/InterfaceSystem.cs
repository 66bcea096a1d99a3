using System.Numerics;
using System.Runtime.InteropServices;

namespace Pulp.Engine;

/// <summary>One drawable of a frame's interface, in draw order.</summary>
public readonly record struct InterfaceElement(
    Graphic Graphic,
    Rect ScreenRect,
    float RotationDegrees,
    Color Color,
    bool BlocksRaycasts,
    int SortOrder);

/// <summary>
/// The interface of one world: its canvases and, after <see cref="Build"/>, the flat list of
/// graphics in draw order (canvases by sort order, then hierarchy order, parents first) with
/// their screen rectangles and canvas-group alpha. The event system and the drawer share it.
/// </summary>
public sealed class InterfaceSystem
{
    private readonly World _world;
    private readonly Screen _screen;
    // Room for the end-of-round menu over a full game interface: a build never grows the list in play.
    private readonly List<Canvas> _canvases = new(32);
    private readonly List<InterfaceElement> _elements = new(1024);
    private readonly List<Text> _texts = new(256);

    private InterfaceSystem(World world)
    {
        _world = world;
        _screen = Screen.Of(world);
    }

    public static InterfaceSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new InterfaceSystem(w));
    }

    /// <summary>Screen size in pixels that layouts use.</summary>
    public Vector2 ScreenSize => new(_screen.Width, _screen.Height);

    /// <summary>Changes whenever a cached size or rectangle may be stale: the world's layout or the screen's size changed.</summary>
    internal int LayoutStamp => _world.LayoutVersion + _screen.Version;

    /// <summary>The world's canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>What to draw, in draw order, as the last <see cref="Build"/> left it.</summary>
    public IReadOnlyList<InterfaceElement> Elements => _elements;

    /// <summary>The same, for the engine's own passes over it: no interface call or copy per element.</summary>
    internal ReadOnlySpan<InterfaceElement> ElementSpan => CollectionsMarshal.AsSpan(_elements);

    /// <summary>Every text of the world, shown or not, so a drawer can get its images ready before they show.</summary>
    public IReadOnlyList<Text> Texts => _texts;

    /// <summary>Goes up whenever a text is made or destroyed.</summary>
    public int TextsVersion { get; private set; }

    /// <summary>Set by the screen-text layer between its build and the end of drawing: nothing moves then, so the drawer's build is already done.</summary>
    internal bool BuiltForDrawing { get; set; }

    /// <summary>Lays out every active canvas and collects what to draw, without allocating.</summary>
    public void Build()
    {
        if (BuiltForDrawing)
        {
            return;
        }

        _elements.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.FitToScreen();
            Visit(canvas.Transform, 1f, true, canvas.SortOrder);
        }
    }

    /// <summary>The topmost raycast-target graphic under a screen point, from the last build.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (var i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.BlocksRaycasts && e.Graphic.RaycastTarget && e.ScreenRect.Contains(screenPoint))
            {
                return e.Graphic;
            }
        }

        return null;
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void AddText(Text text)
    {
        _texts.Add(text);
        TextsVersion++;
    }

    internal void RemoveText(Text text)
    {
        // From the end: a scene's texts go in about the order they came.
        var i = _texts.LastIndexOf(text);
        if (i >= 0)
        {
            _texts.RemoveAt(i);
            TextsVersion++;
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, no allocation, and the list is nearly always in order.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.CreationSerial < b.CreationSerial);

    /// <summary>The turn in degrees; nearly every element is upright, and an upright one needs no trigonometry.</summary>
    private static float RotationZ(Transform transform)
    {
        var rotation = transform.Rotation;
        return rotation == Quaternion.Identity ? 0f : MathUtil.ToEuler(rotation).Z;
    }

    private void Visit(Transform transform, float alpha, bool blocks, int sortOrder)
    {
        var obj = transform.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        // The list itself, not its read-only interface: two loops over it for every element, every build.
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup group && group.Enabled)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
            }
            else if (components[i] is RectTransform rect)
            {
                rect.SyncToParent();
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && graphic.Enabled && !graphic.IsDestroyed)
            {
                var c = graphic.DrawColor;
                c.A *= alpha;
                var rect = graphic.RectTransform;
                _elements.Add(new InterfaceElement(graphic, rect.GetScreenRect(), RotationZ(transform), c, blocks, sortOrder));
            }
        }

        var children = transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, blocks, sortOrder);
        }
    }
}

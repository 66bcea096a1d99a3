using System.Numerics;

namespace Pulp.Engine;

/// <summary>How the screen-text layer treats an element registered with it.</summary>
public enum ScreenTextRole
{
    /// <summary>Stays where its owner puts it; others keep off it (banners, panel titles, panels, cards).</summary>
    Fixed,

    /// <summary>Moved up or down, by as little as it takes, off what is fixed (combo texts, toasts); held out of sight when no place is free.</summary>
    Floating,
}

/// <summary>
/// The one layer that knows which texts and panels are on screen. Before each frame is drawn it
/// moves floating elements off fixed ones (and off floating ones placed before them) and puts them
/// back after drawing, so their owners never see the shift; then it checks every text on screen:
/// a frame in which a text at rest leaves the window or is partly hidden under a picture drawn
/// over it, or two visible texts overlap, counts as a layout fault. Registering is one line: <c>ScreenTexts.Of(world).Add(rect, ScreenTextRole.Fixed)</c>.
/// </summary>
public sealed class ScreenTexts
{
    /// <summary>Pixels two texts may share (outlines and rounding) before they count as overlapping.</summary>
    public const float Tolerance = 2f;

    /// <summary>Screen pixels kept between a floating element and what it moves off.</summary>
    public const float Gap = 8f;

    private readonly World _world;
    private readonly List<Member> _members = new(32);
    private readonly List<Rect> _taken = new(32);
    private readonly List<ShrinkToFit> _fitters = new(256);
    private readonly TextMetrics _metrics = new();
    private readonly LayoutCheck _check;
    private bool _moved;

    private ScreenTexts(World world)
    {
        _world = world;
        _check = new LayoutCheck(_metrics);
    }

    public static ScreenTexts Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ScreenTexts(w));
    }

    /// <summary>The layer if a part of the run asked for it, else null (engine tests run without).</summary>
    internal static ScreenTexts? Find(World world) => world.Services.Get<ScreenTexts>();

    /// <summary>Frames so far in which a text left the window, was partly hidden or overlapped another.</summary>
    public int FaultFrames => _check.FaultFrames;

    /// <summary>Faults found in the last frame checked (each text out of the window or partly hidden, each overlapping pair).</summary>
    public int LastFaults => _check.LastFaults;

    /// <summary>The last frame's first fault in words, for tests and logs (made when asked); null when there was none.</summary>
    public string? LastFault => _check.Describe();

    /// <summary>The text measure the checks use, shared so layouts measure as the check does.</summary>
    public TextMetrics Metrics => _metrics;

    public void Add(RectTransform element, ScreenTextRole role)
    {
        ArgumentNullException.ThrowIfNull(element);
        for (var i = 0; i < _members.Count; i++)
        {
            if (_members[i].Element == element)
            {
                _members[i].Role = role;
                return;
            }
        }

        _members.Add(new Member(element, role));
    }

    public void Remove(RectTransform element)
    {
        for (var i = _members.Count - 1; i >= 0; i--)
        {
            if (_members[i].Element == element)
            {
                _members.RemoveAt(i);
            }
        }
    }

    /// <summary>True while a floating element finds no free place and is kept out of sight; a toast waits meanwhile.</summary>
    public bool IsHeld(RectTransform element)
    {
        for (var i = 0; i < _members.Count; i++)
        {
            if (_members[i].Element == element)
            {
                return _members[i].Held;
            }
        }

        return false;
    }

    internal void AddFitter(ShrinkToFit fitter) => _fitters.Add(fitter);

    internal void RemoveFitter(ShrinkToFit fitter)
    {
        var i = _fitters.LastIndexOf(fitter);
        if (i >= 0)
        {
            _fitters.RemoveAt(i);
        }
    }

    /// <summary>
    /// Places the floating elements and checks the frame's layout; the world calls it before drawing.
    /// A redraw of a frame already checked (a replay standing still) is not checked again: nothing
    /// in it has moved, so a text stopped half-way through its slide would count as at rest.
    /// </summary>
    internal void Arrange(bool check = true)
    {
        var ui = InterfaceSystem.Of(_world);
        var screen = ui.ScreenSize;
        for (var i = 0; i < _fitters.Count; i++)
        {
            _fitters[i].Fit(screen);
        }

        Place(screen);
        ui.Build();
        ui.BuiltForDrawing = true;
        if (check)
        {
            _check.Run(ui.ElementSpan, screen);
        }
    }

    /// <summary>Puts moved elements back where their owners left them; the world calls it after drawing.</summary>
    internal void Restore()
    {
        InterfaceSystem.Of(_world).BuiltForDrawing = false;
        if (!_moved)
        {
            return;
        }

        _moved = false;
        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            if (m.Offset != Vector2.Zero)
            {
                if (!m.Element.IsDestroyed)
                {
                    m.Element.Transform.Position -= new Vector3(m.Offset, 0f);
                }

                m.Offset = Vector2.Zero;
            }
        }
    }

    private void Place(Vector2 screen)
    {
        _taken.Clear();
        for (var i = _members.Count - 1; i >= 0; i--)
        {
            var m = _members[i];
            if (m.Element.IsDestroyed)
            {
                _members.RemoveAt(i);
            }
            else if (m.Role == ScreenTextRole.Fixed && Visible(m.Element))
            {
                // A text takes the room of its letters, anything else its whole rectangle.
                var rect = m.Element.GetScreenRect();
                var text = m.Element.SceneObject.GetComponent<Text>();
                if (text is not null)
                {
                    rect = text.Value.Length == 0 ? default : _metrics.InkRect(text, rect, MathF.Abs(text.Transform.LossyScale.Y));
                }

                if (rect.Width > 0f && Rects.OnScreen(rect, screen))
                {
                    _taken.Add(rect);
                }
            }
        }

        for (var i = 0; i < _members.Count; i++)
        {
            var m = _members[i];
            m.Held = false;
            if (m.Role != ScreenTextRole.Floating || !Visible(m.Element))
            {
                continue;
            }

            var rect = m.Element.GetScreenRect();
            if (!Rects.OnScreen(rect, screen))
            {
                continue;
            }

            // Kept inside the window's width first; then moved up or down off what is taken.
            var dx = rect.X < 0f ? MathF.Min(-rect.X, screen.X - rect.XMax)
                : rect.XMax > screen.X ? MathF.Max(screen.X - rect.XMax, -rect.X) : 0f;
            rect = new Rect(rect.X + dx, rect.Y, rect.Width, rect.Height);
            if (!FreePlace(rect, screen, out var dy))
            {
                // Held above the window: out of sight until a place is free.
                m.Held = true;
                dy = screen.Y - rect.Y + rect.Height + Gap;
            }
            else
            {
                _taken.Add(new Rect(rect.X, rect.Y + dy, rect.Width, rect.Height));
            }

            if (dx != 0f || dy != 0f)
            {
                m.Offset = new Vector2(dx, dy);
                m.Element.Transform.Position += new Vector3(m.Offset, 0f);
                _moved = true;
            }
        }
    }

    /// <summary>The smallest vertical shift that frees the rectangle from everything taken, within the window.</summary>
    private bool FreePlace(Rect rect, Vector2 screen, out float dy)
    {
        dy = 0f;
        if (Fits(rect, 0f, screen))
        {
            return true;
        }

        var found = false;
        for (var i = 0; i < _taken.Count; i++)
        {
            var t = _taken[i];
            var up = t.YMax + Gap - rect.Y;
            var down = t.Y - Gap - rect.YMax;
            foreach (var candidate in (ReadOnlySpan<float>)[up, down])
            {
                if ((!found || MathF.Abs(candidate) < MathF.Abs(dy)) && Fits(rect, candidate, screen))
                {
                    dy = candidate;
                    found = true;
                }
            }
        }

        return found;
    }

    private bool Fits(Rect rect, float dy, Vector2 screen)
    {
        var moved = new Rect(rect.X, rect.Y + dy, rect.Width, rect.Height);

        // No further out of the window than the owner put it (a toast sliding in starts above it).
        if (moved.Y < MathF.Min(0f, rect.Y) - 0.5f || moved.YMax > MathF.Max(screen.Y, rect.YMax) + 0.5f)
        {
            return false;
        }

        for (var i = 0; i < _taken.Count; i++)
        {
            if (Rects.Overlap(moved, _taken[i], 0f))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Visible(RectTransform element)
    {
        var obj = element.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        // An element without a picture of its own (a row of pictures) shows as much as its most visible child.
        var alpha = OwnAlpha(obj);
        if (alpha < 0f)
        {
            alpha = 0f;
            var children = element.Transform.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i].SceneObject;
                if (child.ActiveSelf)
                {
                    var group = child.GetComponent<CanvasGroup>();
                    alpha = MathF.Max(alpha, MathF.Max(0f, OwnAlpha(child)) * (group is { Enabled: true } ? group.Alpha : 1f));
                }
            }
        }

        for (var t = element.Transform; t is not null && alpha >= 0.05f; t = t.Parent)
        {
            var group = t.SceneObject.GetComponent<CanvasGroup>();
            if (group is not null && group.Enabled)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha >= 0.05f;
    }

    /// <summary>The alpha of the object's own picture or text; -1 when it has none.</summary>
    private static float OwnAlpha(SceneObject obj)
    {
        var graphic = GraphicOn(obj);
        return graphic is null ? -1f : graphic.Enabled ? graphic.DrawColor.A : 0f;
    }

    /// <summary>As GetComponent of a graphic, without a shared generic's runtime cast on every component: asked for each member each frame.</summary>
    private static Graphic? GraphicOn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic graphic && !graphic.IsDestroyed)
            {
                return graphic;
            }
        }

        return null;
    }

    private sealed class Member(RectTransform element, ScreenTextRole role)
    {
        public RectTransform Element { get; } = element;

        public ScreenTextRole Role { get; set; } = role;

        public Vector2 Offset { get; set; }

        public bool Held { get; set; }
    }

}

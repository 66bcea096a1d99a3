using System.Numerics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Which blended quads of a frame can be drawn once into the cached backdrop instead of every
/// frame: those that look exactly as they did the frame before (a landed splatter holding its
/// colour) and lie behind every opaque mesh. Laid into the image in drawing order, they give the
/// same pixels as drawn live, as long as nothing drawn live would have gone under one of them:
/// so a quad is settled only when no live draw before it in the order overlaps it. A quad that
/// starts to change (a fade) leaves the image; what lay over it and overlaps it is drawn live
/// again, above it, as before. The image holds a list of what it was drawn with; this says each
/// frame whether it still matches, needs only the newest added on top, or must be drawn afresh.
/// </summary>
internal sealed class SettledQuads
{
    // Room for a busy round's blended quads, so tracking them allocates nothing in play.
    private readonly Dictionary<Renderer, Seen> _seen = new(512);
    private readonly List<Renderer> _stale = new(64);
    private readonly List<Item> _items = new(256);
    private readonly List<ViewRect> _live = new(256);
    private readonly List<ViewRect> _blockers = new(64);
    private readonly List<(Renderer Renderer, QuadLook Look)> _inImage = new(256);
    private readonly List<int> _settled = new(256);
    private bool[] _isSettled = new bool[256];
    private int _frame;

    public SettledQuads()
    {
        // A look's first comparison makes the runtime's comparers of its fields: here, not in play.
        _ = default(QuadLook).Equals(default);
    }

    /// <summary>Where the frame's settled quads stand against the image.</summary>
    public SettledAction Action { get; private set; }

    /// <summary>With <see cref="SettledAction.Append"/>, the first settled quad not yet in the image.</summary>
    public int AppendFrom { get; private set; }

    /// <summary>Quads settled this frame, in drawing order.</summary>
    public int SettledCount => _settled.Count;

    /// <summary>Starts a frame's list; draws are added in drawing order.</summary>
    public void Begin()
    {
        _frame++;
        _items.Clear();
        _settled.Clear();
        _blockers.Clear();
    }

    /// <summary>
    /// Marks bounds no quad may settle under this frame: an opaque mesh whose pixels are not all
    /// opaque blends with what lies beneath it, so it must find the quad not yet drawn, as live.
    /// </summary>
    public void Block(ViewRect bounds) => _blockers.Add(bounds);

    /// <summary>
    /// Adds the next draw: its bounds in the view's plane and, for a quad that could be laid into
    /// the image (a built-in program, behind every opaque mesh), how it looks; null otherwise.
    /// </summary>
    public void Add(Renderer renderer, ViewRect bounds, QuadLook? look)
    {
        var steady = false;
        if (look is { } l)
        {
            steady = _seen.TryGetValue(renderer, out var before) && before.Frame == _frame - 1 && before.Look == l;
            _seen[renderer] = new Seen(l, _frame);
        }

        _items.Add(new Item(renderer, bounds, look, steady));
    }

    /// <summary>
    /// Decides which of the frame's draws are settled and what the image needs. Give
    /// <paramref name="imageLost"/> when the image's backdrop was drawn again or its size changed.
    /// </summary>
    public void Plan(bool imageLost)
    {
        ForgetUnseen();
        if (_isSettled.Length < _items.Count)
        {
            Array.Resize(ref _isSettled, Math.Max(_items.Count, _isSettled.Length * 2));
        }

        _live.Clear();
        _live.AddRange(_blockers);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var settled = item.Steady && !OverlapsLive(item.Bounds);
            _isSettled[i] = settled;
            if (settled)
            {
                _settled.Add(i);
            }
            else
            {
                _live.Add(item.Bounds);
            }
        }

        var kept = imageLost ? 0 : KeptPrefix();
        if (_settled.Count == 0)
        {
            Action = SettledAction.None;
        }
        else if (kept == _inImage.Count && kept == _settled.Count)
        {
            Action = SettledAction.Keep;
        }
        else if (kept == _inImage.Count && kept > 0)
        {
            Action = SettledAction.Append;
        }
        else
        {
            Action = SettledAction.Redraw;
            kept = 0;
        }

        AppendFrom = kept;
        if (Action == SettledAction.None)
        {
            _inImage.Clear();
            return;
        }

        _inImage.RemoveRange(kept, _inImage.Count - kept);
        for (var i = kept; i < _settled.Count; i++)
        {
            var item = _items[_settled[i]];
            _inImage.Add((item.Renderer, item.Look!.Value));
        }
    }

    /// <summary>Whether the draw at this position (in the order added) is in the image.</summary>
    public bool IsSettled(int position) => position < _items.Count && _isSettled[position];

    /// <summary>The <paramref name="i"/>th settled draw, in drawing order.</summary>
    public Renderer SettledAt(int i) => _items[_settled[i]].Renderer;

    /// <summary>Forgets what the image holds, so the next settled frame draws it afresh.</summary>
    public void Reset() => _inImage.Clear();

    private bool OverlapsLive(ViewRect bounds)
    {
        for (var i = 0; i < _live.Count; i++)
        {
            if (_live[i].Overlaps(bounds))
            {
                return true;
            }
        }

        return false;
    }

    // How many of the image's quads are still the first settled ones, unchanged and in order.
    private int KeptPrefix()
    {
        var n = Math.Min(_inImage.Count, _settled.Count);
        for (var i = 0; i < n; i++)
        {
            var item = _items[_settled[i]];
            if (!ReferenceEquals(_inImage[i].Renderer, item.Renderer) || _inImage[i].Look != item.Look!.Value)
            {
                return i;
            }
        }

        return n;
    }

    // A renderer not drawn this frame is forgotten, so a destroyed one is not kept alive.
    private void ForgetUnseen()
    {
        _stale.Clear();
        foreach (var (renderer, seen) in _seen)
        {
            if (seen.Frame != _frame)
            {
                _stale.Add(renderer);
            }
        }

        for (var i = 0; i < _stale.Count; i++)
        {
            _seen.Remove(_stale[i]);
        }
    }

    private readonly record struct Seen(QuadLook Look, int Frame);

    private readonly record struct Item(Renderer Renderer, ViewRect Bounds, QuadLook? Look, bool Steady);
}

/// <summary>What the cached image needs for this frame's settled quads.</summary>
internal enum SettledAction
{
    /// <summary>None settled: the backdrop alone is copied.</summary>
    None,

    /// <summary>The image already holds exactly the settled quads.</summary>
    Keep,

    /// <summary>The image holds the first ones; the rest go on top.</summary>
    Append,

    /// <summary>The image is drawn again: the backdrop, then every settled quad.</summary>
    Redraw,
}

/// <summary>Bounds in the view's plane (camera space x and y), edges included.</summary>
internal readonly record struct ViewRect(float X0, float Y0, float X1, float Y1)
{
    public bool Overlaps(ViewRect other) => X0 <= other.X1 && other.X0 <= X1 && Y0 <= other.Y1 && other.Y0 <= Y1;

    /// <summary>The rectangle around a box's corners seen along the view, and how near and far they reach.</summary>
    public static ViewRect Around(Vector3 min, Vector3 max, Matrix4x4 toCamera, out float nearest, out float farthest)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        nearest = float.MaxValue;
        farthest = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toCamera);
            x0 = MathF.Min(x0, c.X);
            y0 = MathF.Min(y0, c.Y);
            x1 = MathF.Max(x1, c.X);
            y1 = MathF.Max(y1, c.Y);
            nearest = MathF.Min(nearest, c.Z);
            farthest = MathF.Max(farthest, c.Z);
        }

        return new ViewRect(x0, y0, x1, y1);
    }
}

/// <summary>Everything that decides a blended quad's pixels, compared frame to frame.</summary>
internal readonly record struct QuadLook(
    Matrix4x4 Model, Mesh Mesh, int MeshVersion, Material Material, Color Color, Texture2D? Texture, int TextureVersion, BlendMode Blend);

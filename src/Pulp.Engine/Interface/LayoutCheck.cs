using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// The layout check of one frame's interface: every visible text, measured, not wholly hidden
/// under a picture drawn over it. A text at rest that leaves the window or is partly hidden by
/// such a picture, or two texts whose letters overlap, is a fault; a frame with any fault counts.
/// Allocates nothing: buffers only grow, and a fault is put in words only when asked.
/// </summary>
internal sealed class LayoutCheck(TextMetrics metrics)
{
    private Entry[] _shown = new Entry[128];
    private Cover[] _covers = new Cover[256];
    private int _coverCount;
    private int _shownCount;
    private Fault _first;

    private enum FaultKind
    {
        None,
        LeavesWindow,
        PartlyHidden,
        Overlaps,
    }

    public int FaultFrames { get; private set; }

    public int LastFaults { get; private set; }

    public string? Describe() => _first.Kind switch
    {
        FaultKind.LeavesWindow => $"'{_first.Text!.Value}' ({_first.Text.Name}) leaves the window at {_first.Ink}",
        FaultKind.PartlyHidden => $"'{_first.Text!.Value}' ({_first.Text.Name}) at {_first.Ink} is partly hidden by '{_first.Other!.Name}' at {_first.OtherRect}",
        FaultKind.Overlaps => $"'{_first.Text!.Value}' at {_first.Ink} overlaps '{((Text)_first.Other!).Value}' at {_first.OtherRect}",
        _ => null,
    };

    public void Run(ReadOnlySpan<InterfaceElement> elements, Vector2 screen)
    {
        // The pictures that can hide a text, gathered once: mostly opaque, and on screen.
        _coverCount = 0;
        for (var i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (e.Graphic is not Text && e.Color.A >= 0.5f && Rects.OnScreen(e.ScreenRect, screen))
            {
                if (_coverCount == _covers.Length)
                {
                    Array.Resize(ref _covers, _coverCount * 2);
                }

                _covers[_coverCount++] = new Cover(i, e.ScreenRect);
            }
        }

        _shownCount = 0;
        for (var i = 0; i < elements.Length; i++)
        {
            ref readonly var e = ref elements[i];
            if (e.Graphic is not Text text || e.Color.A < 0.1f || text.Value.Length == 0)
            {
                continue;
            }

            var scale = MathF.Abs(text.Transform.LossyScale.Y);
            if (text.FontSize * scale < 4f)
            {
                continue;
            }

            var ink = metrics.InkRect(text, e.ScreenRect, scale);
            // What lies outside the window is not seen: a text half out under a full-window cover is hidden.
            if (!Rects.OnScreen(ink, screen) || Covered(i, Rects.InWindow(ink, screen)))
            {
                continue;
            }

            if (_shownCount == _shown.Length)
            {
                Array.Resize(ref _shown, _shownCount * 2);
            }

            var resting = text.LastInk == ink;
            text.LastInk = ink;
            _shown[_shownCount++] = new Entry(text, ink, resting, resting ? Clipped(i, ink) : -1);
        }

        var faults = 0;
        _first = default;
        for (var i = 0; i < _shownCount; i++)
        {
            var a = _shown[i];
            if (a.Resting && !Rects.Inside(a.Ink, screen))
            {
                Record(ref faults, new Fault(FaultKind.LeavesWindow, a.Text, a.Ink, null, default));
            }

            if (a.ClippedBy >= 0)
            {
                ref readonly var cover = ref elements[a.ClippedBy];
                Record(ref faults, new Fault(FaultKind.PartlyHidden, a.Text, a.Ink, cover.Graphic, cover.ScreenRect));
            }

            for (var j = i + 1; j < _shownCount; j++)
            {
                var b = _shown[j];
                if (Rects.Overlap(a.Ink, b.Ink, ScreenTexts.Tolerance))
                {
                    Record(ref faults, new Fault(FaultKind.Overlaps, a.Text, a.Ink, b.Text, b.Ink));
                }
            }
        }

        LastFaults = faults;
        if (faults > 0)
        {
            FaultFrames++;
        }
    }

    /// <summary>The element index of a picture drawn later that hides part of the text (a swatch over a card's line), or -1.</summary>
    private int Clipped(int index, Rect ink)
    {
        for (var k = _coverCount - 1; k >= 0 && _covers[k].Index > index; k--)
        {
            if (Rects.Overlap(_covers[k].Rect, ink, ScreenTexts.Tolerance))
            {
                return _covers[k].Index;
            }
        }

        return -1;
    }

    /// <summary>True when a picture drawn later, mostly opaque, hides the whole text (a panel over the HUD).</summary>
    private bool Covered(int index, Rect ink)
    {
        for (var k = _coverCount - 1; k >= 0 && _covers[k].Index > index; k--)
        {
            if (Rects.Contains(_covers[k].Rect, ink))
            {
                return true;
            }
        }

        return false;
    }

    private void Record(ref int faults, in Fault fault)
    {
        if (faults == 0)
        {
            _first = fault;
        }

        faults++;
    }

    private readonly record struct Entry(Text Text, Rect Ink, bool Resting, int ClippedBy);

    private readonly record struct Cover(int Index, Rect Rect);

    private readonly record struct Fault(FaultKind Kind, Text? Text, Rect Ink, Graphic? Other, Rect OtherRect);
}

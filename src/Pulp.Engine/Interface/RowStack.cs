using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Stacks rows top to bottom inside an element: each active row (a child rectangle, as tall as its
/// size says) is centred across and placed under the one before, a fixed spacing apart, and the
/// element becomes as tall as its rows and padding. A row switched off leaves no gap. A panel built
/// on it takes a new row with one line, and fits by the scale of whatever holds it.
/// </summary>
public sealed class RowStack : Component
{
    private readonly List<RectTransform> _rows = new(16);

    /// <summary>Units between neighbouring rows.</summary>
    public float Spacing { get; set; } = 26f;

    /// <summary>Units above the first row and below the last.</summary>
    public float Padding { get; set; } = 56f;

    public IReadOnlyList<RectTransform> Rows => _rows;

    /// <summary>Adds a row at the bottom.</summary>
    public void Add(RectTransform row)
    {
        ArgumentNullException.ThrowIfNull(row);
        _rows.Add(row);
    }

    /// <summary>Places the active rows and sizes the element; returns its height.</summary>
    public float Layout()
    {
        var total = 2f * Padding;
        var shown = 0;
        for (var i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].SceneObject.ActiveSelf)
            {
                total += _rows[i].SizeDelta.Y + (shown > 0 ? Spacing : 0f);
                shown++;
            }
        }

        var rect = RectTransform.Of(SceneObject);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, total);
        var y = (total / 2f) - Padding;
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            if (!row.SceneObject.ActiveSelf)
            {
                continue;
            }

            var h = row.SizeDelta.Y;
            row.AnchoredPosition = new Vector2(0f, y - (h / 2f));
            y -= h + Spacing;
        }

        return total;
    }
}

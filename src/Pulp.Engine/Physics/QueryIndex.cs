using System.Numerics;

namespace Pulp.Engine;

/// <summary>A collider's world bounds, kept compact for the query loops.</summary>
internal readonly record struct Box(Vector3 Min, Vector3 Max)
{
    public bool Apart(Vector3 min, Vector3 max) =>
        Min.X > max.X || Max.X < min.X || Min.Y > max.Y || Max.Y < min.Y || Min.Z > max.Z || Max.Z < min.Z;
}

/// <summary>
/// Colliders sorted by the left edge of their bounds, so a query looks only at those whose x range
/// can meet its own. Colliders far wider than the rest (a floor volume) are kept aside and always
/// looked at, so that they do not widen every search.
/// </summary>
internal sealed class QueryIndex
{
    private int[] _slots = new int[64];
    private float[] _left = new float[64];
    private int[] _wide = new int[8];
    private float _narrowWidth;

    public int Count { get; private set; }

    public int WideCount { get; private set; }

    public int Slot(int k) => _slots[k];

    public int Wide(int k) => _wide[k];

    /// <summary>Rebuilds from the colliders in <paramref name="order"/>, which must already be sorted by left edge.</summary>
    public void Rebuild(Box[] boxes, int[] order, int count)
    {
        if (_slots.Length < count)
        {
            var size = Math.Max(count, _slots.Length * 2);
            _slots = new int[size];
            _left = new float[size];
        }

        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            total += boxes[i].Max.X - boxes[i].Min.X;
        }

        var limit = count > 0 ? (4f * total / count) + 1e-3f : 0f;
        var n = 0;
        var wide = 0;
        var narrowWidth = 0f;
        for (var k = 0; k < count; k++)
        {
            var slot = order[k];
            var b = boxes[slot];
            var width = b.Max.X - b.Min.X;
            if (width > limit)
            {
                if (wide == _wide.Length)
                {
                    Array.Resize(ref _wide, wide * 2);
                }

                _wide[wide++] = slot;
                continue;
            }

            narrowWidth = MathF.Max(narrowWidth, width);
            _slots[n] = slot;
            _left[n] = b.Min.X;
            n++;
        }

        Count = n;
        WideCount = wide;
        _narrowWidth = narrowWidth;
    }

    /// <summary>The sorted positions [from, to) of narrow colliders whose x range may meet [minX, maxX].</summary>
    public void Range(float minX, float maxX, out int from, out int to)
    {
        from = FirstAtLeast(minX - _narrowWidth);
        to = FirstAbove(maxX);
    }

    private int FirstAtLeast(float x)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_left[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private int FirstAbove(float x)
    {
        int lo = 0, hi = Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_left[mid] <= x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }
}

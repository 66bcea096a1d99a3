namespace Pulp.Engine;

/// <summary>
/// Colour along 0..1, from up to eight keys. Evaluating never allocates, so particles and
/// trails read it every frame.
/// </summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private readonly float[] _times = new float[MaxKeys];
    private readonly Color[] _colors = new Color[MaxKeys];
    private int _count;

    public Gradient()
    {
    }

    /// <summary>A two-key gradient from <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public Gradient(Color start, Color end)
    {
        AddKey(0f, start);
        AddKey(1f, end);
    }

    public int KeyCount => _count;

    /// <summary>Adds a key, kept in time order.</summary>
    public Gradient AddKey(float time, Color color)
    {
        if (_count == MaxKeys)
        {
            throw new InvalidOperationException($"A gradient holds at most {MaxKeys} keys.");
        }

        time = Math.Clamp(time, 0f, 1f);
        var i = _count;
        while (i > 0 && _times[i - 1] > time)
        {
            _times[i] = _times[i - 1];
            _colors[i] = _colors[i - 1];
            i--;
        }

        _times[i] = time;
        _colors[i] = color;
        _count++;
        return this;
    }

    public void ClearKeys() => _count = 0;

    public Color Evaluate(float t)
    {
        if (_count == 0)
        {
            return new Color(1f, 1f, 1f, 1f);
        }

        if (t <= _times[0])
        {
            return _colors[0];
        }

        for (var i = 1; i < _count; i++)
        {
            if (t <= _times[i])
            {
                var span = _times[i] - _times[i - 1];
                var f = span <= 0f ? 1f : (t - _times[i - 1]) / span;
                return Color.Lerp(_colors[i - 1], _colors[i], f);
            }
        }

        return _colors[_count - 1];
    }
}

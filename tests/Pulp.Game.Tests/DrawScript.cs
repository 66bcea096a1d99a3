using Pulp.Engine;

namespace Pulp.Game.Tests;

/// <summary>
/// A seeded random source where chosen ranges give scripted draws: integer draws by their exact
/// [min, max) range, float draws by their exact [min, max]. Everything else is seeded, so a test
/// scripts only the decisions it is about.
/// </summary>
internal sealed class DrawScript(int seed = 1) : RandomSource
{
    private readonly SeededRandom _rest = new(seed);
    private readonly Dictionary<(int, int), Queue<int>> _ints = [];
    private readonly Dictionary<(float, float), Queue<float>> _floats = [];

    public DrawScript Ints(int min, int maxExclusive, params int[] draws)
    {
        var q = Queue(_ints, (min, maxExclusive));
        foreach (var d in draws)
        {
            q.Enqueue(d);
        }

        return this;
    }

    public DrawScript Floats(float min, float max, params float[] draws)
    {
        var q = Queue(_floats, (min, max));
        foreach (var d in draws)
        {
            q.Enqueue(d);
        }

        return this;
    }

    public override bool IsScripted => true;

    public int Left(int min, int maxExclusive) => _ints.TryGetValue((min, maxExclusive), out var q) ? q.Count : 0;

    public override int Range(int min, int maxExclusive) =>
        _ints.TryGetValue((min, maxExclusive), out var q) && q.Count > 0 ? q.Dequeue() : _rest.Range(min, maxExclusive);

    public override float Range(float min, float max) =>
        _floats.TryGetValue((min, max), out var q) && q.Count > 0 ? q.Dequeue() : _rest.Range(min, max);

    private static Queue<T> Queue<TKey, T>(Dictionary<TKey, Queue<T>> map, TKey key)
        where TKey : notnull
    {
        if (!map.TryGetValue(key, out var q))
        {
            q = new Queue<T>();
            map[key] = q;
        }

        return q;
    }
}

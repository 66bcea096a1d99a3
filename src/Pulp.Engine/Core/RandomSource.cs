using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// The one source of randomness. Integer ranges exclude the upper bound; float ranges
/// include both bounds.
/// </summary>
public abstract class RandomSource
{
    /// <summary>An integer from <paramref name="min"/> up to but not including <paramref name="maxExclusive"/>.</summary>
    public abstract int Range(int min, int maxExclusive);

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public abstract float Range(float min, float max);

    /// <summary>A float from 0 to 1, both included.</summary>
    public virtual float Value => Range(0f, 1f);

    /// <summary>True for a source whose draws a test wrote out: it is never replaced or drawn from behind the test's back.</summary>
    public virtual bool IsScripted => false;

    public virtual Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    public virtual Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }
}

/// <summary>A seeded pseudo-random source; the same seed gives the same draws.</summary>
public sealed class SeededRandom : RandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly Random _random;

    public SeededRandom(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    public override int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    public override float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }

        // Steps 0..2^24 inclusive, so both bounds can come out.
        var t = _random.Next(FloatSteps + 1) / (float)FloatSteps;
        return min + ((max - min) * t);
    }
}

/// <summary>
/// Returns the given draws in order, for tests that need exact outcomes. Integer draws
/// must lie in their range. When the script runs out it falls back to the given source, or throws.
/// </summary>
public sealed class ScriptedRandom : RandomSource
{
    private readonly Queue<double> _draws = new();
    private readonly RandomSource? _fallback;

    public ScriptedRandom(RandomSource? fallback, params double[] draws)
    {
        _fallback = fallback;
        Enqueue(draws);
    }

    public ScriptedRandom(params double[] draws)
        : this(null, draws)
    {
    }

    public int Remaining => _draws.Count;

    public override bool IsScripted => true;

    public void Enqueue(params double[] draws)
    {
        foreach (var d in draws)
        {
            _draws.Enqueue(d);
        }
    }

    public override int Range(int min, int maxExclusive)
    {
        if (_draws.Count == 0)
        {
            return Fallback().Range(min, maxExclusive);
        }

        var v = (int)_draws.Dequeue();
        if (v < min || (v >= maxExclusive && maxExclusive > min))
        {
            throw new InvalidOperationException($"Scripted draw {v} lies outside [{min}, {maxExclusive}).");
        }

        return v;
    }

    public override float Range(float min, float max)
    {
        if (_draws.Count == 0)
        {
            return Fallback().Range(min, max);
        }

        var v = (float)_draws.Dequeue();
        if (v < min || v > max)
        {
            throw new InvalidOperationException($"Scripted draw {v} lies outside [{min}, {max}].");
        }

        return v;
    }

    private RandomSource Fallback() => _fallback ?? throw new InvalidOperationException("The scripted random source ran out of draws.");
}

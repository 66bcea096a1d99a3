/*
 * Turns a time into a value by finding the two keys around it and blending their values and
 * slopes. Evaluate relies on the keys being in ascending time: the constructor sorts its own copy,
 * and AddKey inserts at the right place. AddKey swaps in a new array instead of editing the old
 * one, so a span taken earlier from Keys keeps showing the old keys.
 */
namespace Pulp.Engine;

/// <summary>One point of a curve: time, value and the slopes on either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve of keyframes evaluated with cubic Hermite segments. Outside its range it holds the
/// first or last value. An infinite tangent makes a step.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        _keys = (Keyframe[])keys.Clone();
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public int Length => _keys.Length;

    public ReadOnlySpan<Keyframe> Keys => _keys;

    public Keyframe this[int index] => _keys[index];

    /// <summary>Time of the last key (0 for an empty curve).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, slope, slope),
            new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>
    /// Both slopes are zero, so the value leaves the start and reaches the end gently.
    /// </summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < _keys.Length && _keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < _keys.Length && _keys[index].Time == key.Time)
        {
            // A key already holds this exact time; the curve stays as it was and -1 reports it.
            return -1;
        }

        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, next, index);
        next[index] = key;
        Array.Copy(_keys, index, next, index + 1, _keys.Length - index);
        _keys = next;
        return index;
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return 0f;
        }

        // Written as a negation so that a NaN time also gets the first value instead of running
        // through the cubic.
        if (keys.Length == 1 || !(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // The time now lies strictly between the first and last key, so the scan ends at the last
        // key at the latest, and dt below is above zero even if keys share a time.
        var hi = 1;
        while (keys[hi].Time <= time)
        {
            hi++;
        }

        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        var dt = k1.Time - k0.Time;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return k0.Value;
        }

        // Slopes are per unit of time, hence the dt factors below. EaseInOut(0, 0, 1, 10) at 0.25
        // gives h01 = 0.15625, so 1.5625.
        var t = (time - k0.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * k0.Value) + (h10 * dt * k0.OutTangent) + (h01 * k1.Value) + (h11 * dt * k1.InTangent);
    }
}

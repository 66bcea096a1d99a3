namespace Pulp.Engine;

/// <summary>A small seeded generator for sound synthesis (xorshift64*): the same seed, the same sound.</summary>
public struct SynthRandom
{
    private ulong _state;

    public SynthRandom(int seed)
    {
        _state = ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
        if (_state == 0)
        {
            _state = 0x2545F4914F6CDD1DUL;
        }
    }

    /// <summary>A float in [-1, 1).</summary>
    public float NextSigned() => (NextUnit() * 2f) - 1f;

    /// <summary>A float in [0, 1).</summary>
    public float NextUnit()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        var x = _state * 0x2545F4914F6CDD1DUL;
        return (x >> 40) * (1f / (1 << 24));
    }

    public float Range(float min, float max) => min + ((max - min) * NextUnit());
}

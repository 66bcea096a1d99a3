namespace Pulp.Engine;

/// <summary>Sound made of float samples (-1..1), mono or interleaved stereo.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        _samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length => (float)Frames / Frequency;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Bumps when the samples change, so a backend uploads them again.</summary>
    public int Version { get; private set; }

    internal float[] SampleArray => _samples;

    /// <summary>Replaces samples in place (same length); for clips made in code.</summary>
    public void SetData(ReadOnlySpan<float> samples, int offsetFrames = 0)
    {
        samples.CopyTo(_samples.AsSpan(offsetFrames * Channels));
        Version++;
    }

    public override string ToString() => Name;
}

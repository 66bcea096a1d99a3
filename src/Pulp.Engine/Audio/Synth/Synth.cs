namespace Pulp.Engine;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}

/// <summary>How a frequency moves from its start to its end over a buffer.</summary>
public enum Sweep
{
    Linear,
    Exponential,
}

/// <summary>
/// A kit for making sound in code: noise, oscillators with pitch sweeps, envelopes, filters,
/// mixing and normalising. Sources add into the buffer; envelopes and filters work in place.
/// Everything random takes a <see cref="SynthRandom"/>, so a seed gives the same clip each run.
/// </summary>
public static class Synth
{
    public const int DefaultSampleRate = 44100;

    public static float[] Buffer(float seconds, int sampleRate = DefaultSampleRate) =>
        new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))];

    public static int Samples(float seconds, int sampleRate = DefaultSampleRate) => (int)MathF.Round(seconds * sampleRate);

    public static void WhiteNoise(Span<float> buffer, ref SynthRandom random, float amplitude = 1f)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += random.NextSigned() * amplitude;
        }
    }

    /// <summary>Pink (1/f) noise, Paul Kellet's filter over white noise.</summary>
    public static void PinkNoise(Span<float> buffer, ref SynthRandom random, float amplitude = 1f)
    {
        float b0 = 0f, b1 = 0f, b2 = 0f, b3 = 0f, b4 = 0f, b5 = 0f, b6 = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            var white = random.NextSigned();
            b0 = (0.99886f * b0) + (white * 0.0555179f);
            b1 = (0.99332f * b1) + (white * 0.0750759f);
            b2 = (0.96900f * b2) + (white * 0.1538520f);
            b3 = (0.86650f * b3) + (white * 0.3104856f);
            b4 = (0.55000f * b4) + (white * 0.5329522f);
            b5 = (-0.7616f * b5) - (white * 0.0168980f);
            var pink = b0 + b1 + b2 + b3 + b4 + b5 + b6 + (white * 0.5362f);
            b6 = white * 0.115926f;
            buffer[i] += pink * 0.11f * amplitude;
        }
    }

    /// <summary>Adds a tone whose frequency sweeps from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static void Oscillator(
        Span<float> buffer,
        Waveform wave,
        float startHz,
        float endHz,
        int sampleRate = DefaultSampleRate,
        float amplitude = 1f,
        Sweep sweep = Sweep.Exponential)
    {
        var phase = 0.0;
        var n = buffer.Length;
        var logStart = MathF.Log(MathF.Max(startHz, 0.01f));
        var logEnd = MathF.Log(MathF.Max(endHz, 0.01f));
        for (var i = 0; i < n; i++)
        {
            var t = n > 1 ? (float)i / (n - 1) : 0f;
            var hz = sweep == Sweep.Linear ? startHz + ((endHz - startHz) * t) : MathF.Exp(logStart + ((logEnd - logStart) * t));
            var p = (float)phase;
            buffer[i] += amplitude * wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => (2f * p) - 1f,
                _ => 1f - (4f * MathF.Abs(p - 0.5f)),
            };
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
    }

    public static void Sine(Span<float> buffer, float hz, int sampleRate = DefaultSampleRate, float amplitude = 1f) =>
        Oscillator(buffer, Waveform.Sine, hz, hz, sampleRate, amplitude);

    public static void Square(Span<float> buffer, float hz, int sampleRate = DefaultSampleRate, float amplitude = 1f) =>
        Oscillator(buffer, Waveform.Square, hz, hz, sampleRate, amplitude);

    public static void Saw(Span<float> buffer, float hz, int sampleRate = DefaultSampleRate, float amplitude = 1f) =>
        Oscillator(buffer, Waveform.Saw, hz, hz, sampleRate, amplitude);

    public static void Triangle(Span<float> buffer, float hz, int sampleRate = DefaultSampleRate, float amplitude = 1f) =>
        Oscillator(buffer, Waveform.Triangle, hz, hz, sampleRate, amplitude);

    /// <summary>
    /// Shapes the buffer with attack, decay to the sustain level, and a release that ends with
    /// the buffer (times in seconds).
    /// </summary>
    public static void Adsr(Span<float> buffer, int sampleRate, float attack, float decay, float sustain, float release)
    {
        var a = Samples(attack, sampleRate);
        var d = Samples(decay, sampleRate);
        var r = Math.Min(Samples(release, sampleRate), buffer.Length);
        var releaseStart = buffer.Length - r;
        for (var i = 0; i < buffer.Length; i++)
        {
            float level;
            if (i < a)
            {
                level = (float)i / a;
            }
            else if (i < a + d)
            {
                level = 1f - ((1f - sustain) * (i - a) / d);
            }
            else
            {
                level = sustain;
            }

            if (i >= releaseStart && r > 0)
            {
                level *= 1f - ((float)(i - releaseStart) / r);
            }

            buffer[i] *= level;
        }
    }

    /// <summary>A short linear attack, then an exponential fall with the given time constant (seconds).</summary>
    public static void ExponentialDecay(Span<float> buffer, int sampleRate, float timeConstant, float attack = 0.002f)
    {
        var a = Math.Max(1, Samples(attack, sampleRate));
        var k = MathF.Exp(-1f / MathF.Max(timeConstant * sampleRate, 1f));
        var level = 1f;
        for (var i = 0; i < buffer.Length; i++)
        {
            if (i < a)
            {
                buffer[i] *= (float)i / a;
            }
            else
            {
                buffer[i] *= level;
                level *= k;
            }
        }
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(Span<float> buffer, int sampleRate, float cutoffHz)
    {
        var alpha = OnePoleAlpha(sampleRate, cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += alpha * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>One-pole high-pass in place (the input less its low-passed part).</summary>
    public static void HighPass(Span<float> buffer, int sampleRate, float cutoffHz)
    {
        var alpha = OnePoleAlpha(sampleRate, cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += alpha * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>
    /// Biquad band-pass in place whose centre sweeps from <paramref name="startHz"/> to
    /// <paramref name="endHz"/> (exponentially), for whooshes; equal ends give a fixed band.
    /// </summary>
    public static void BandPass(Span<float> buffer, int sampleRate, float startHz, float endHz, float q = 1f)
    {
        const int block = 32;
        float x1 = 0f, x2 = 0f, y1 = 0f, y2 = 0f;
        float b0 = 0f, b2 = 0f, a1 = 0f, a2 = 0f;
        var n = buffer.Length;
        var logStart = MathF.Log(MathF.Max(startHz, 1f));
        var logEnd = MathF.Log(MathF.Max(endHz, 1f));
        var nyquist = sampleRate * 0.49f;
        for (var i = 0; i < n; i++)
        {
            if (i % block == 0)
            {
                var t = n > 1 ? (float)i / (n - 1) : 0f;
                var hz = MathF.Min(MathF.Exp(logStart + ((logEnd - logStart) * t)), nyquist);
                var w = MathF.Tau * hz / sampleRate;
                var alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
                var a0 = 1f + alpha;
                b0 = alpha / a0;
                b2 = -alpha / a0;
                a1 = -2f * MathF.Cos(w) / a0;
                a2 = (1f - alpha) / a0;
            }

            var x = buffer[i];
            var y = (b0 * x) + (b2 * x2) - (a1 * y1) - (a2 * y2);
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            buffer[i] = y;
        }
    }

    /// <summary>Adds <paramref name="source"/> × gain into the buffer from a sample offset, clipped to fit.</summary>
    public static void Mix(Span<float> buffer, ReadOnlySpan<float> source, float gain = 1f, int offset = 0)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if ((uint)j < (uint)buffer.Length)
            {
                buffer[j] += source[i] * gain;
            }
        }
    }

    public static void Gain(Span<float> buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalize(Span<float> buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 1e-9f)
        {
            Gain(buffer, peak / max);
        }
    }

    /// <summary>Short linear fades at both ends, so a clip starts and stops without a click.</summary>
    public static void FadeEdges(Span<float> buffer, int sampleRate, float seconds = 0.004f)
    {
        var n = Math.Min(Samples(seconds, sampleRate), buffer.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var k = (float)i / n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>Normalises a mono buffer and wraps it as a clip.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = DefaultSampleRate, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Normalize(samples, peak);
        return new AudioClip(name, samples, 1, sampleRate);
    }

    private static float OnePoleAlpha(int sampleRate, float cutoffHz)
    {
        var dt = 1f / sampleRate;
        var rc = 1f / (MathF.Tau * MathF.Max(cutoffHz, 1f));
        return dt / (rc + dt);
    }
}

/*
 * Synthesises four clips from tones and filtered noise, with no recordings involved. The private
 * constructor builds them one after another, and Shared hands out the single instance. Each recipe
 * fills sample buffers at the common Rate, shapes them with an envelope, mixes any layers into one
 * buffer, fades its edges and turns it into a named clip. Noise generators start from fixed seeds,
 * so their sequences repeat from run to run.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The power-ups' and the launchers' sounds, made once per run and shared by every scene.</summary>
public sealed class EffectSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// One lazy value covers the whole set, so the first read of Shared pays for all four clips,
    /// and a scene that asks while a worker is building them waits until the last is done.
    /// </summary>
    private static readonly Lazy<EffectSounds> Instance = new(() => new EffectSounds());

    private EffectSounds()
    {
        FreezeChime = IcyChime();
        FrenzyFlourish = Flourish();
        DoubleScoreDing = BrightDing();
        LaunchThud = Thud();
    }

    /// <summary>Glassy, slightly out-of-tune bells over a hiss of frost.</summary>
    public AudioClip FreezeChime { get; }

    /// <summary>A quick run up a pentatonic scale.</summary>
    public AudioClip FrenzyFlourish { get; }

    /// <summary>One bright bell, higher than the combo's.</summary>
    public AudioClip DoubleScoreDing { get; }

    /// <summary>A short low drop, soft enough for a salvo of them.</summary>
    public AudioClip LaunchThud { get; }

    public static EffectSounds Shared => Instance.Value;

    private static AudioClip IcyChime()
    {
        const float seconds = 1.3f;
        var buffer = Synth.Buffer(seconds, Rate);
        foreach (var (hz, delay, gain) in (ReadOnlySpan<(float, float, float)>)[(2093f, 0f, 0.5f), (2637f, 0.06f, 0.4f), (3136f, 0.12f, 0.35f), (4186f, 0.18f, 0.25f)])
        {
            // Shortened by its delay so that it ends with the main buffer: the last bell starts at
            // 0.18 and lasts 1.12 of the 1.3 seconds.
            var bell = Synth.Buffer(seconds - delay, Rate);

            // Inharmonic partials make it glassy rather than sweet.
            Synth.Sine(bell, hz, Rate, gain);
            // The highest partial is 4186 × 2.76, about 11,553 Hz, so Rate has to stay above
            // roughly 23.1 kHz or it would alias.
            Synth.Sine(bell, hz * 2.76f, Rate, gain * 0.25f);
            // A slightly sharp twin that beats against the main tone at 0.3% of its pitch: about 6
            // times a second for the 2093 Hz bell and 13 for the 4186 Hz one.
            Synth.Sine(bell, hz * 1.003f, Rate, gain * 0.5f);
            Synth.ExponentialDecay(bell, Rate, 0.32f, 0.002f);
            Synth.Mix(buffer, bell, 1f, Synth.Samples(delay, Rate));
        }

        var random = new SynthRandom(41);
        var frost = Synth.Buffer(0.6f, Rate);
        Synth.WhiteNoise(frost, ref random, 0.12f);
        Synth.HighPass(frost, Rate, 5000f);
        Synth.Adsr(frost, Rate, 0.05f, 0.2f, 0.3f, 0.3f);
        Synth.Mix(buffer, frost);
        // Done after mixing, so it covers bells and hiss together. An exponential decay doesn't
        // reach zero by itself, and a sudden stop at the end could click.
        Synth.FadeEdges(buffer, Rate, 0.01f);
        return Synth.ToClip("FreezeChime", buffer, Rate, 0.6f);
    }

    private static AudioClip Flourish()
    {
        const float seconds = 0.9f;
        const float step = 0.065f;
        var buffer = Synth.Buffer(seconds, Rate);
        var notes = (ReadOnlySpan<float>)[523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f, 1174.66f];
        for (var i = 0; i < notes.Length; i++)
        {
            var start = i * step;
            var note = Synth.Buffer(seconds - start, Rate);
            Synth.Oscillator(note, Waveform.Triangle, notes[i], notes[i], Rate, 0.5f);
            Synth.Oscillator(note, Waveform.Square, notes[i] * 2f, notes[i] * 2f, Rate, 0.06f);
            // The last note starts at 6 × 0.065 = 0.39 seconds and gets the longer decay, so the
            // run ends on a ringing note while the earlier ones stay short and distinct.
            Synth.ExponentialDecay(note, Rate, i == notes.Length - 1 ? 0.25f : 0.09f, 0.003f);
            Synth.Mix(buffer, note, 1f, Synth.Samples(start, Rate));
        }

        var sweep = Synth.Buffer(0.5f, Rate);
        var random = new SynthRandom(77);
        Synth.WhiteNoise(sweep, ref random, 0.25f);
        Synth.BandPass(sweep, Rate, 800f, 6000f, 2f);
        Synth.Adsr(sweep, Rate, 0.35f, 0.05f, 0.3f, 0.1f);
        Synth.Mix(buffer, sweep);
        Synth.FadeEdges(buffer, Rate, 0.01f);
        return Synth.ToClip("FrenzyFlourish", buffer, Rate, 0.6f);
    }

    private static AudioClip BrightDing()
    {
        const float seconds = 0.8f;
        var buffer = Synth.Buffer(seconds, Rate);
        // The tones sit close to 1, 1.5, 2 and 3 times the first, which sounds clear and sweet,
        // unlike the freeze chime's 2.76. They start together and share one decay, so a single
        // buffer is enough.
        Synth.Sine(buffer, 1567.98f, Rate, 0.6f);
        Synth.Sine(buffer, 2349.32f, Rate, 0.25f);
        Synth.Sine(buffer, 3135.96f, Rate, 0.15f);
        Synth.Sine(buffer, 4702.6f, Rate, 0.05f);
        Synth.ExponentialDecay(buffer, Rate, 0.22f, 0.001f);
        Synth.FadeEdges(buffer, Rate);
        return Synth.ToClip("DoubleScoreDing", buffer, Rate, 0.6f);
    }

    private static AudioClip Thud()
    {
        const float seconds = 0.22f;
        var buffer = Synth.Buffer(seconds, Rate);
        // The pitch slides from 150 down to 42 Hz, which gives the falling thump.
        Synth.Oscillator(buffer, Waveform.Sine, 150f, 42f, Rate, 0.9f);
        Synth.ExponentialDecay(buffer, Rate, 0.06f, 0.002f);
        var random = new SynthRandom(5);
        // The puff has its own buffer because it is filtered and dies away faster than the tone,
        // 0.02 against 0.06; both would be changed if it were mixed in earlier.
        var puff = Synth.Buffer(0.08f, Rate);
        Synth.WhiteNoise(puff, ref random, 0.4f);
        Synth.LowPass(puff, Rate, 500f);
        Synth.ExponentialDecay(puff, Rate, 0.02f, 0.001f);
        Synth.Mix(buffer, puff);
        Synth.FadeEdges(buffer, Rate);
        return Synth.ToClip("LaunchThud", buffer, Rate, 0.3f);
    }
}

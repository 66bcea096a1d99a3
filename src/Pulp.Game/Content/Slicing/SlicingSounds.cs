using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The blade's and the fruit's sounds, made once per run and shared by every scene.</summary>
public sealed class SlicingSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    private SlicingSounds()
    {
        Splats = [Splat("Splat0", 11, 0.18f, 900f), Splat("Splat1", 23, 0.24f, 700f), Splat("Splat2", 37, 0.3f, 560f)];
        Swipes = [Swipe("Swipe0", 5, 0.16f, 700f, 3200f), Swipe("Swipe1", 9, 0.2f, 900f, 4200f), Swipe("Swipe2", 13, 0.22f, 3500f, 800f), Swipe("Swipe3", 17, 0.18f, 600f, 2600f)];
        Explosion = Boom();
        ComboDing = Ding();
    }

    /// <summary>Wet bursts of noise, 150–300 ms.</summary>
    public AudioClip[] Splats { get; }

    /// <summary>Band-passed noise sweeps for the blade.</summary>
    public AudioClip[] Swipes { get; }

    /// <summary>Noise and a low rumble for a bomb.</summary>
    public AudioClip Explosion { get; }

    /// <summary>A short bell for a combo step; the combo display raises its pitch with the count.</summary>
    public AudioClip ComboDing { get; }

    /// <summary>Made once per run; clips hold no world state, so every world shares them.</summary>
    public static SlicingSounds Shared => Instance.Value;

    private static readonly Lazy<SlicingSounds> Instance = new(() => new SlicingSounds());

    private static AudioClip Splat(string name, int seed, float seconds, float body)
    {
        var random = new SynthRandom(seed);
        var noise = Synth.Buffer(seconds, Rate);
        Synth.WhiteNoise(noise, ref random);
        Synth.BandPass(noise, Rate, body * 2.5f, body, 0.9f);
        Synth.ExponentialDecay(noise, Rate, seconds * 0.22f, 0.003f);

        // A squelchy drop in pitch under the noise.
        var blob = Synth.Buffer(seconds, Rate);
        Synth.Oscillator(blob, Waveform.Sine, body * 0.45f, body * 0.16f, Rate, 0.6f);
        Synth.ExponentialDecay(blob, Rate, seconds * 0.18f, 0.002f);
        Synth.Mix(noise, blob);
        Synth.FadeEdges(noise, Rate);
        return Synth.ToClip(name, noise, Rate, 0.8f);
    }

    private static AudioClip Swipe(string name, int seed, float seconds, float fromHz, float toHz)
    {
        var random = new SynthRandom(seed);
        var buffer = Synth.Buffer(seconds, Rate);
        Synth.WhiteNoise(buffer, ref random);
        Synth.BandPass(buffer, Rate, fromHz, toHz, 1.6f);
        Synth.Adsr(buffer, Rate, seconds * 0.35f, seconds * 0.3f, 0.4f, seconds * 0.35f);
        Synth.FadeEdges(buffer, Rate);
        return Synth.ToClip(name, buffer, Rate, 0.55f);
    }

    private static AudioClip Ding()
    {
        const float seconds = 0.5f;
        var buffer = Synth.Buffer(seconds, Rate);
        Synth.Sine(buffer, 1046.5f, Rate, 0.6f);
        Synth.Sine(buffer, 2093f, Rate, 0.2f);
        Synth.Sine(buffer, 3139.5f, Rate, 0.08f);
        Synth.ExponentialDecay(buffer, Rate, 0.12f, 0.002f);
        Synth.FadeEdges(buffer, Rate);
        return Synth.ToClip("ComboDing", buffer, Rate, 0.55f);
    }

    private static AudioClip Boom()
    {
        const float seconds = 1.1f;
        var random = new SynthRandom(99);
        var buffer = Synth.Buffer(seconds, Rate);
        Synth.WhiteNoise(buffer, ref random);
        Synth.LowPass(buffer, Rate, 1400f);
        Synth.ExponentialDecay(buffer, Rate, 0.25f, 0.002f);
        var rumble = Synth.Buffer(seconds, Rate);
        Synth.Oscillator(rumble, Waveform.Sine, 90f, 32f, Rate, 0.9f);
        Synth.ExponentialDecay(rumble, Rate, 0.4f, 0.004f);
        Synth.Mix(buffer, rumble);
        Synth.FadeEdges(buffer, Rate, 0.01f);
        return Synth.ToClip("Explosion", buffer, Rate, 0.95f);
    }
}

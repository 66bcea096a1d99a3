using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The music loop, the button click and the new-best flourish, made once per run.</summary>
public sealed class MenuSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>80 beats a minute, eight bars of four: a loop long enough not to nag.</summary>
    public const float Bpm = 80f;
    public const int Bars = 8;

    private static readonly Lazy<MenuSounds> Instance = new(() => new MenuSounds());

    // A minor pentatonic, from A3 up.
    private static readonly float[] Scale = [220f, 261.63f, 293.66f, 329.63f, 392f, 440f, 523.25f, 587.33f];

    // Am, F, C, G, twice: the root of each bar, low.
    private static readonly float[] Roots = [110f, 87.31f, 130.81f, 98f, 110f, 87.31f, 130.81f, 98f];

    private MenuSounds()
    {
        Music = MakeMusic();
        Click = MakeClick();
        NewBest = MakeFlourish();
    }

    public static MenuSounds Shared => Instance.Value;

    /// <summary>Plucked pentatonic notes over a soft drum, looping without a seam.</summary>
    public AudioClip Music { get; }

    public AudioClip Click { get; }

    /// <summary>A rising run of plucks and a bell for a round that beat the best.</summary>
    public AudioClip NewBest { get; }

    private static AudioClip MakeMusic()
    {
        var beat = 60f / Bpm;
        var loop = Synth.Buffer(beat * 4f * Bars, Rate);
        var random = new SynthRandom(2024);
        var degree = 3;
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * 4f * beat;
            MixWrapped(loop, Pluck(Roots[bar], 2.8f, 0.996f, 0.5f), barStart);
            MixWrapped(loop, Pluck(Roots[bar] * 1.5f, 2.2f, 0.995f, 0.22f), barStart + (2f * beat));
            for (var eighth = 0; eighth < 8; eighth++)
            {
                var at = barStart + (eighth * beat * 0.5f);
                if (eighth is 0 or 4)
                {
                    MixWrapped(loop, Drum(), at);
                }
                else if (eighth % 2 == 1)
                {
                    MixWrapped(loop, Brush(ref random), at);
                }

                // A wandering melody: mostly steps, now and then a rest.
                if (random.NextUnit() < 0.38f)
                {
                    continue;
                }

                degree = Math.Clamp(degree + (int)MathF.Round(random.NextSigned() * 2f), 0, Scale.Length - 1);
                var velocity = eighth % 2 == 0 ? 0.42f : 0.3f;
                MixWrapped(loop, Pluck(Scale[degree], 1.6f, 0.994f, velocity), at);
            }
        }

        return Synth.ToClip("MusicLoop", loop, Rate, 0.8f);
    }

    /// <summary>A plucked string: a burst of noise through a delay line that loses a little each pass.</summary>
    private static float[] Pluck(float hz, float seconds, float damping, float amplitude)
    {
        var output = Synth.Buffer(seconds, Rate);
        var period = Math.Max(2, (int)MathF.Round(Rate / hz));
        var line = new float[period];
        var random = new SynthRandom((int)hz * 31);
        for (var i = 0; i < period; i++)
        {
            line[i] = random.NextSigned();
        }

        var p = 0;
        for (var i = 0; i < output.Length; i++)
        {
            var next = (p + 1) % period;
            var v = line[p];
            line[p] = damping * 0.5f * (line[p] + line[next]);
            output[i] = v * amplitude;
            p = next;
        }

        Synth.LowPass(output, Rate, 2600f);
        Synth.FadeEdges(output, Rate, 0.01f);
        return output;
    }

    private static float[] Drum()
    {
        var kick = Synth.Buffer(0.35f, Rate);
        Synth.Oscillator(kick, Waveform.Sine, 95f, 48f, Rate, 0.55f);
        Synth.ExponentialDecay(kick, Rate, 0.09f, 0.004f);
        return kick;
    }

    private static float[] Brush(ref SynthRandom random)
    {
        var brush = Synth.Buffer(0.12f, Rate);
        Synth.WhiteNoise(brush, ref random, 0.06f);
        Synth.HighPass(brush, Rate, 4000f);
        Synth.ExponentialDecay(brush, Rate, 0.03f, 0.005f);
        return brush;
    }

    /// <summary>Adds a sound at a time; what runs past the end comes in again at the start, so the loop has no seam.</summary>
    private static void MixWrapped(float[] loop, float[] sound, float at)
    {
        var start = Synth.Samples(at, Rate) % loop.Length;
        for (var i = 0; i < sound.Length; i++)
        {
            loop[(start + i) % loop.Length] += sound[i];
        }
    }

    private static AudioClip MakeClick()
    {
        var click = Synth.Buffer(0.06f, Rate);
        Synth.Oscillator(click, Waveform.Triangle, 1400f, 700f, Rate, 0.6f);
        Synth.ExponentialDecay(click, Rate, 0.012f, 0.001f);
        return Synth.ToClip("Click", click, Rate, 0.6f);
    }

    private static AudioClip MakeFlourish()
    {
        var run = Synth.Buffer(1.6f, Rate);
        float[] notes = [Scale[2], Scale[3], Scale[4], Scale[5], Scale[6], Scale[7]];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.Mix(run, Pluck(notes[i], 1f, 0.996f, 0.6f), 1f, Synth.Samples(i * 0.07f, Rate));
        }

        var bell = Synth.Buffer(1.1f, Rate);
        Synth.Sine(bell, notes[^1] * 2f, Rate, 0.35f);
        Synth.Sine(bell, notes[^1] * 5.04f, Rate, 0.08f);
        Synth.ExponentialDecay(bell, Rate, 0.3f, 0.003f);
        Synth.Mix(run, bell, 1f, Synth.Samples(0.42f, Rate));
        return Synth.ToClip("NewBest", run, Rate, 0.85f);
    }
}

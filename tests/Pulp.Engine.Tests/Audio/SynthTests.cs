/*
 * Checks that synthesized sound is repeatable and that finished clips have the right length and
 * peak. Whoosh chains noise, filters, an oscillator and an envelope over one buffer, so a
 * difference in one stage shows in the compared samples.
 */
using Pulp.Engine;

namespace Pulp.Engine.Tests.Audio;

public class SynthTests
{
    private static float[] Whoosh(int seed)
    {
        var buffer = Synth.Buffer(0.25f);
        // The generator is passed by reference, so the white noise carries on where the pink noise
        // stopped instead of repeating its numbers.
        var random = new SynthRandom(seed);
        Synth.PinkNoise(buffer, ref random);
        Synth.WhiteNoise(buffer, ref random, 0.2f);
        Synth.BandPass(buffer, Synth.DefaultSampleRate, 400f, 3000f, 2f);
        Synth.Oscillator(buffer, Waveform.Triangle, 200f, 80f);
        Synth.Adsr(buffer, Synth.DefaultSampleRate, 0.02f, 0.05f, 0.6f, 0.1f);
        Synth.HighPass(buffer, Synth.DefaultSampleRate, 60f);
        Synth.LowPass(buffer, Synth.DefaultSampleRate, 8000f);
        return buffer;
    }

    [Fact]
    public void TheSameSeedMakesTheSameSoundAndAnotherSeedAnother()
    {
        Assert.Equal(Whoosh(7), Whoosh(7));
        Assert.NotEqual(Whoosh(7), Whoosh(8));
    }

    /// <summary>
    /// 0.15 s at 44100 Hz is 6615 frames. Zero seconds still gives one frame, so a clip is not
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(0.15f, 44100, 6615)]
    [InlineData(1f, 22050, 22050)]
    [InlineData(0f, 44100, 1)]
    public void ClipsLastAsLongAsAsked(float seconds, int rate, int frames)
    {
        var buffer = Synth.Buffer(seconds, rate);
        Synth.Sine(buffer, 440f, rate);
        Synth.ExponentialDecay(buffer, rate, 0.05f);
        var clip = Synth.ToClip("tone", buffer, rate, 0.8f);
        Assert.Equal(frames, clip.Frames);
        Assert.Equal((float)frames / rate, clip.Length, 5);
        Assert.True(clip.Samples.ToArray().Max(MathF.Abs) <= 0.8f + 1e-5f);
        // Max passes over NaN while other samples are numbers, so the peak check alone would miss
        // it.
        Assert.True(clip.Samples.ToArray().All(float.IsFinite));
    }
}

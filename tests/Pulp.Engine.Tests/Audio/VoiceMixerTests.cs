/*
 * Checks the mixer's output sample by sample, using constant clips of 0.5 so that gain, pan and
 * silence can be read straight from the buffer. Output is interleaved stereo: a buffer of 8 floats
 * holds 4 frames. Clips and mixers both run at 100 Hz, so only pitch changes how fast a clip is
 * used up.
 */
using Pulp.Engine;

namespace Pulp.Engine.Tests.Audio;

public class VoiceMixerTests
{
    private static AudioClip Ones(int frames, int rate = 100) => new("dc", Enumerable.Repeat(0.5f, frames).ToArray(), 1, rate);

    [Fact]
    public void PanPitchAndEndOfClip()
    {
        var mixer = new VoiceMixer(100);
        var left = mixer.Play(Ones(10), 1f, 2f, -1f, loop: false);
        var out1 = new float[8];
        mixer.Mix(out1);
        Assert.Equal([0.5f, 0f, 0.5f, 0f, 0.5f, 0f, 0.5f, 0f], out1);

        // Pitch 2 eats the ten frames in five output frames: one more frame, then silence.
        var out2 = new float[4];
        mixer.Mix(out2);
        Assert.Equal([0.5f, 0f, 0f, 0f], out2);
        Assert.False(mixer.IsPlaying(left));
    }

    [Fact]
    public void LoopsWrapAndAFullMixerGivesUpItsOldestOneShot()
    {
        var mixer = new VoiceMixer(100, voiceCount: 2);
        var music = mixer.Play(Ones(3), 1f, 1f, 0f, loop: true);
        var first = mixer.Play(Ones(3), 1f, 1f, 0f, loop: false);
        // Both voices are taken, so this call evicts the first one-shot; the music is older but
        // loops, so it stays.
        var second = mixer.Play(Ones(3), 0.5f, 1f, 0f, loop: false);
        Assert.True(mixer.IsPlaying(music));
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));

        var output = new float[20];
        mixer.Mix(output);
        // Index 18 is the left side of the tenth frame. Both clips have three frames, so what
        // still sounds there is the looping music alone.
        Assert.Equal(0.5f, output[18], 4);
        Assert.True(mixer.IsPlaying(music));
        mixer.MasterVolume = 0f;
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0f, s));
    }
}

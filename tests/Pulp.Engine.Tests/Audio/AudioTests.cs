/*
 * Checks how sources play in a world on a headless host, with and without an audio backend.
 * Without one, a source works out from time alone whether it is still playing, and the tests step
 * the host and read IsPlaying. For pan and volume, a RecordingBackend is set as the world's
 * IAudioBackend service before any source is made, and the tests compare the numbers that reach
 * it.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Engine.Tests.Audio;

public class AudioTests
{
    [Fact]
    public void ASourceWithoutADeviceTracksPlayingByClipLengthAndPitchOnRealTime()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        // 22050 samples of one channel at 44100 a second last 0.5 s. At pitch 2 that is 0.25 s, so
        // sfx still plays after 0.2 s and is done after 0.3 s.
        var clip = new AudioClip("splat", new float[22050], 1, 44100);
        var sfx = world.CreateObject("Sfx").AddComponent<AudioSource>();
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        sfx.Clip = clip;
        sfx.Pitch = 2f;
        music.Clip = clip;
        music.Loop = true;

        sfx.Play();
        music.Play();
        music.Mute = true;
        // With game time standing still, only real time can bring sfx to its end.
        world.Time.TimeScale = 0f;
        Assert.True(sfx.IsPlaying);
        host.StepSeconds(0.2f);
        Assert.True(sfx.IsPlaying);
        host.StepSeconds(0.1f);
        Assert.False(sfx.IsPlaying);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        // Two sources have played, yet the notice is logged once.
        Assert.Single(world.Log.Entries, e => e.Message == "No audio device: the game runs silent");
    }

    [Fact]
    public void PlayOnAwakeStartsWithTheObjectAndDeactivationStops()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        AudioSource source = null!;
        world.Build(w =>
        {
            // The clip and Loop are set after AddComponent, so the source must not wake before the
            // build callback is done. Nothing here calls Play; waking alone starts it.
            source = w.CreateObject("Music").AddComponent<AudioSource>();
            source.Clip = new AudioClip("loop", new float[4410], 2, 22050);
            source.Loop = true;
        });
        Assert.True(source.IsPlaying);
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShotsAtAPointPanByTheirSideOfTheListener()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        var backend = new RecordingBackend();
        world.Services.Set<IAudioBackend>(backend);
        var camera = world.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(2f, 0f, -100f);
        var lens = camera.AddComponent<Camera>();
        lens.Orthographic = true;
        lens.OrthographicSize = 5f;
        var clip = new AudioClip("thud", new float[100], 1, 44100);

        // This point differs from the camera in depth only, which does not count for the pan: it
        // stays 0.
        AudioSource.PlayClipAtPoint(world, clip, new Vector3(2f, 0f, -80f));
        AudioSource.PlayClipAtPoint(world, clip, new Vector3(100f, 0f, 0f), 0.5f);
        // Pan is the sideways distance over half the width of the view. With a half height of 5 at
        // 16:9 that half width is about 8.89; this point lies half of it to the left, giving -0.5.
        // The point before it is 98 to the right, far past the edge, and is held at 1.
        AudioSource.PlayClipAtPoint(world, clip, new Vector3(2f - (5f * 16f / 9f / 2f), 0f, 0f));

        Assert.Equal([0f, 1f, -0.5f], backend.Pans);
        Assert.Equal([1f, 0.5f, 1f], backend.Volumes);
    }

    [Fact]
    public void EachGroupPlaysAtItsOwnVolumeAndAPlayingMusicSourceTakesAChangeOnRefresh()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        var backend = new RecordingBackend();
        world.Services.Set<IAudioBackend>(backend);
        var audio = AudioSystem.Of(world);
        audio.MusicVolume = 0.5f;
        audio.EffectsVolume = 0.25f;
        var clip = new AudioClip("loop", new float[4410], 1, 44100);
        var music = world.CreateObject("Music").AddComponent<AudioSource>();
        music.Group = AudioGroup.Music;
        music.Volume = 0.8f;
        music.Clip = clip;
        music.Loop = true;
        var sfx = world.CreateObject("Sfx").AddComponent<AudioSource>();

        music.Play();
        sfx.PlayOneShot(clip);
        AudioSource.PlayClipAtPoint(world, clip, Vector3.Zero, 0.8f);
        // The source's volume times its group's: 0.8 * 0.5 for the music, 1 * 0.25 for the
        // one-shot and 0.8 * 0.25 for the clip at a point. Float products are not exact, hence the
        // rounding.
        Assert.Equal([0.4f, 0.25f, 0.2f], backend.Volumes.Select(v => MathF.Round(v, 4)));

        audio.MusicVolume = 1f;
        // The voice already playing gets its new volume, 0.8 * 1, through SetVoice and not through
        // a second Play.
        music.RefreshVolume();
        Assert.Equal(0.8f, backend.VoiceVolumes[^1], 4);
    }

    private sealed class RecordingBackend : IAudioBackend
    {
        public List<float> Pans { get; } = [];

        public List<float> Volumes { get; } = [];

        public bool IsDeviceAvailable => true;

        public float MasterVolume { get; set; } = 1f;

        /// <summary>
        /// The count of plays so far serves as the voice number, so voices start at 1 and no two
        /// are alike.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
        {
            Pans.Add(pan);
            Volumes.Add(volume);
            return Pans.Count;
        }

        public void Stop(int voice)
        {
        }

        public List<float> VoiceVolumes { get; } = [];

        public void SetVoice(int voice, float volume, float pitch, float pan) => VoiceVolumes.Add(volume);
    }
}

using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Sound through Raylib: one stereo float stream whose callback pulls from a
/// <see cref="VoiceMixer"/> on the device's thread, so sound keeps flowing however long a frame
/// takes. Without a device, <see cref="TryCreate"/> returns null and the silent backend is used.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;
    private const int BufferFrames = 1024;

    /// <summary>How long the exit waits for the device to close before it goes on without it.</summary>
    internal static readonly TimeSpan CloseBound = TimeSpan.FromSeconds(1);

    // Tests only: the close never returns after the stream is unloaded, as a stuck driver's does.
    private static readonly bool CloseHangs = Environment.GetEnvironmentVariable("PULP_TEST_AUDIO_CLOSE") == "hang";

    // The device callback is a plain function pointer; it finds the mixer here.
    private static VoiceMixer? s_mixer;

    private readonly VoiceMixer _mixer;
    private readonly Log _log;
    private Rl.AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(VoiceMixer mixer, Rl.AudioStream stream, Log log)
    {
        _mixer = mixer;
        _stream = stream;
        _log = log;
    }

    public bool IsDeviceAvailable => !_disposed;

    public float MasterVolume
    {
        get => _mixer.MasterVolume;
        set => _mixer.MasterVolume = value;
    }

    public VoiceMixer Mixer => _mixer;

    /// <summary>Opens the audio device and starts the stream; null when there is no device.</summary>
    public static RaylibAudioBackend? TryCreate(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        AlsaErrors.Silence();
        RaylibLog.Quietly(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            return null;
        }

        RL.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = RL.LoadAudioStream(SampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(stream))
        {
            log.Warning("The audio device opened but no stream could be made.");
            RL.CloseAudioDevice();
            return null;
        }

        var mixer = new VoiceMixer(SampleRate);
        s_mixer = mixer;
        RL.SetAudioStreamCallback(stream, &Fill);
        RL.PlayAudioStream(stream);
        return new RaylibAudioBackend(mixer, stream, log);
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) =>
        _disposed ? 0 : _mixer.Play(clip, volume, pitch, pan, loop);

    public void Stop(int voice) => _mixer.Stop(voice);

    public void SetVoice(int voice, float volume, float pitch, float pan) => _mixer.SetVoice(voice, volume, pitch, pan);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var stream = _stream;
        _stream = default;

        // From here the device's thread plays silence, whatever the close below does.
        s_mixer = null;
        if (!BoundedClose.Run(() => Close(stream), CloseBound))
        {
            _log.Warning($"The audio device did not close within {CloseBound.TotalSeconds:0} s; quitting without waiting for it.");
        }
    }

    private static void Close(Rl.AudioStream stream)
    {
        RL.StopAudioStream(stream);
        RL.UnloadAudioStream(stream);
        if (CloseHangs)
        {
            Thread.Sleep(Timeout.Infinite);
        }

        RL.CloseAudioDevice();
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        var mixer = s_mixer;
        if (mixer is null)
        {
            output.Clear();
            return;
        }

        mixer.Mix(output);
    }
}

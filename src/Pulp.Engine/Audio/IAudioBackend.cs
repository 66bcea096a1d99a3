namespace Pulp.Engine;

/// <summary>
/// The sound device. Voices are handles (0 means none); a backend may drop a voice when it
/// runs out, and the engine tracks what plays by clip length and pitch, not by asking.
/// </summary>
public interface IAudioBackend
{
    bool IsDeviceAvailable { get; }

    /// <summary>Volume applied to every voice (the listener's).</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice; pan is -1 (left) to 1 (right).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void Stop(int voice);

    void SetVoice(int voice, float volume, float pitch, float pan);
}

/// <summary>No device: says so once, then accepts everything and plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private int _next;

    public NullAudioBackend(Log? log)
    {
        log?.Once("audio.none", LogLevel.Warning, "No audio device: the game runs silent");
    }

    public bool IsDeviceAvailable => false;

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop) => ++_next;

    public void Stop(int voice)
    {
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
    }
}

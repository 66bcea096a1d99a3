namespace Pulp.Engine;

/// <summary>
/// The sound device. Voices are handles (0 means none); a backend may drop a voice when it
/// runs out, and the engine tracks what plays by clip length and pitch, not by asking.
/// </summary>
/// <remarks>A window backend registers one in <see cref="World.Services"/>; without one the game runs silent.</remarks>
public interface IAudioBackend
{
    /// <summary>Whether sound reaches a device; false for a stand-in that plays nothing.</summary>
    bool IsDeviceAvailable { get; }

    /// <summary>Volume applied to every voice (the listener's).</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts a voice; pan is -1 (left) to 1 (right).</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    /// <summary>Stops a voice; a voice that ended or was dropped is ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes a playing voice's volume, pitch and pan; ignored for a voice that is gone.</summary>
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

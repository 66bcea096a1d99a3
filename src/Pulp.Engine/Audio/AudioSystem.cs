using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Audio of one world: the backend, the listener's volume and position, and one-shot sounds
/// at world points. A world without a registered backend gets the silent one.
/// </summary>
public sealed class AudioSystem
{
    private const float FallbackHalfWidth = 9f;

    private readonly World _world;

    private IAudioBackend? _silent;
    private IAudioBackend? _applied;
    private float _listenerVolume = 1f;
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    private AudioSystem(World world) => _world = world;

    /// <summary>The registered backend (the window host sets one), else the silent one.</summary>
    public IAudioBackend Backend
    {
        get
        {
            // A headless run has no device to miss, so it says nothing about it.
            var backend = _world.Services.Get<IAudioBackend>()
                ?? (_silent ??= new NullAudioBackend(_world.Services.Get<RunControl>() is { Headless: true } ? null : _world.Log));
            if (!ReferenceEquals(backend, _applied))
            {
                backend.MasterVolume = _listenerVolume;
                _applied = backend;
            }

            return backend;
        }
    }

    /// <summary>Volume of everything heard, 0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = Math.Clamp(value, 0f, 1f);
            Backend.MasterVolume = _listenerVolume;
        }
    }

    /// <summary>Volume of the music sources (<see cref="AudioGroup.Music"/>), 0..1; playing ones follow at their next <see cref="AudioSource.RefreshVolume"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Volume of every other sound, one-shots at world points included, 0..1.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public float VolumeOf(AudioGroup group) => group == AudioGroup.Music ? _musicVolume : _effectsVolume;

    /// <summary>
    /// World distance to the side of the listener at which a sound is fully left or right;
    /// 0 takes half the width the main camera sees.
    /// </summary>
    public float PanHalfWidth { get; set; }

    internal double Now => _world.Time.RealTime;

    public static AudioSystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new AudioSystem(w));
    }

    /// <summary>Pan for a world point by its x against the listener (the main camera).</summary>
    public float PanFor(Vector3 point)
    {
        var camera = Camera.Main(_world);
        if (camera is null)
        {
            return 0f;
        }

        var halfWidth = PanHalfWidth > 0f ? PanHalfWidth
            : camera.Orthographic ? camera.OrthographicSize * camera.Aspect
            : FallbackHalfWidth;
        var x = camera.Transform.Position.X;
        return Math.Clamp((point.X - x) / halfWidth, -1f, 1f);
    }

    /// <summary>Plays a clip once at a world point, attached to nothing.</summary>
    public void PlayClipAtPoint(AudioClip clip, Vector3 point, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Backend.Play(clip, Math.Clamp(volume, 0f, 1f) * _effectsVolume, 1f, PanFor(point), loop: false);
    }
}

/// <summary>The two groups the player sets a volume for.</summary>
public enum AudioGroup
{
    Effects,
    Music,
}

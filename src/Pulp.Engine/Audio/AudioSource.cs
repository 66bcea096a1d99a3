using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Plays clips from an object. Sound runs on real time, so it goes on while the game is
/// paused. Whether the source is playing is worked out from the clip's length and pitch, so
/// it reads the same with or without a sound device.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private const int MaxOneShots = 8;

    // Sources on objects play flat (2D); only one-shots at a world point pan.
    private const float Centre = 0f;

    private readonly int[] _oneShotVoices = new int[MaxOneShots];
    private readonly double[] _oneShotEnds = new double[MaxOneShots];
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private int _voice;
    private double _startedAt;
    private double _endsAt;
    private int _nextOneShot;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            PushVoice();
        }
    }

    /// <summary>Playback speed (and so pitch); changes apply to the playing clip.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (_voice != 0 && !Loop && Clip is not null)
            {
                var now = Audio.Now;
                var remaining = Math.Max(0.0, _endsAt - now) * SafePitch(_pitch) / SafePitch(value);
                _endsAt = now + remaining;
            }

            _pitch = value;
            PushVoice();
        }
    }

    public bool Loop { get; set; }

    /// <summary>Silences the source; the clip keeps running underneath.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            PushVoice();
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Whose volume this source follows: the effects' (the default) or the music's.</summary>
    public AudioGroup Group { get; set; }

    public bool IsPlaying => _voice != 0 && (Loop || Audio.Now < _endsAt);

    /// <summary>Seconds into the current clip (at its own rate).</summary>
    public float PlaybackTime
    {
        get
        {
            if (!IsPlaying || Clip is null)
            {
                return 0f;
            }

            var t = (float)((Audio.Now - _startedAt) * SafePitch(_pitch));
            return Loop && Clip.Length > 0f ? t % Clip.Length : t;
        }
    }

    private AudioSystem Audio => AudioSystem.Of(World);

    /// <summary>A one-shot at a world point, attached to nothing.</summary>
    public static void PlayClipAtPoint(World world, AudioClip clip, Vector3 point, float volume = 1f) =>
        AudioSystem.Of(world).PlayClipAtPoint(clip, point, volume);

    /// <summary>Plays the clip from the start, cutting off what this source was playing.</summary>
    public void Play()
    {
        StopMain();
        var clip = Clip;
        if (clip is null || clip.Frames == 0)
        {
            return;
        }

        var audio = Audio;
        _voice = audio.Backend.Play(clip, EffectiveVolume(1f), _pitch, Centre, Loop);
        _startedAt = audio.Now;
        _endsAt = _startedAt + (clip.Length / SafePitch(_pitch));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        StopMain();
        var backend = Audio.Backend;
        for (var i = 0; i < MaxOneShots; i++)
        {
            if (_oneShotVoices[i] != 0)
            {
                backend.Stop(_oneShotVoices[i]);
                _oneShotVoices[i] = 0;
            }
        }
    }

    /// <summary>Plays a clip over whatever plays; the source's clip and state stay as they are.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var audio = Audio;
        var slot = _nextOneShot;
        _nextOneShot = (_nextOneShot + 1) % MaxOneShots;
        if (_oneShotVoices[slot] != 0 && audio.Now < _oneShotEnds[slot])
        {
            audio.Backend.Stop(_oneShotVoices[slot]);
        }

        _oneShotVoices[slot] = audio.Backend.Play(clip, EffectiveVolume(volumeScale), _pitch, Centre, loop: false);
        _oneShotEnds[slot] = audio.Now + (clip.Length / SafePitch(_pitch));
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private static float SafePitch(float pitch) => MathF.Max(MathF.Abs(pitch), 0.01f);

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f) * Audio.VolumeOf(Group);

    /// <summary>Applies a changed group volume to what this source is playing.</summary>
    public void RefreshVolume() => PushVoice();

    private void StopMain()
    {
        if (_voice != 0)
        {
            Audio.Backend.Stop(_voice);
            _voice = 0;
        }
    }

    private void PushVoice()
    {
        if (_voice != 0 && IsAttached)
        {
            Audio.Backend.SetVoice(_voice, EffectiveVolume(1f), _pitch, Centre);
        }
    }
}

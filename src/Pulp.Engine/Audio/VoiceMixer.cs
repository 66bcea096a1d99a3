/*
 * Mixes clips into a buffer in software, turning clips of differing rates and channel counts into
 * interleaved stereo at one output rate. Play claims a slot in a fixed array and returns an id,
 * and Stop, SetVoice and IsPlaying look that id up again. Mix advances the voices as it adds them
 * up and frees a one-shot once its position passes the end, so playback moves only as Mix is
 * called. The slots, id counter and start counter are shared state, touched after construction
 * only under the lock.
 */
namespace Pulp.Engine;

/// <summary>
/// A small software mixer for audio backends: a fixed set of voices mixed into interleaved
/// stereo floats. Commands come from the game thread and mixing from the device's thread, so
/// both take one lock; neither allocates. When every voice is busy the oldest one-shot gives way.
/// </summary>
public sealed class VoiceMixer
{
    private readonly Voice[] _voices;
    private readonly Lock _gate = new();
    private int _nextId;
    private long _started;

    public VoiceMixer(int outputRate, int voiceCount = 32)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voiceCount);
        OutputRate = outputRate;
        _voices = new Voice[voiceCount];
    }

    public int OutputRate { get; }

    public float MasterVolume { get; set; } = 1f;

    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (ref readonly var v in _voices.AsSpan())
                {
                    n += v.Active ? 1 : 0;
                }

                return n;
            }
        }
    }

    public int Play(AudioClip clip, float volume, float pitch, float pan, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Frames == 0)
        {
            // An empty clip takes no slot and gets 0, the id that Find treats as no voice; Mix
            // could not wrap a position over zero frames.
            return 0;
        }

        lock (_gate)
        {
            var slot = FreeSlot();
            ref var v = ref _voices[slot];
            // Ids wrap from int.MaxValue to 1, skipping 0 because that means none.
            _nextId = _nextId == int.MaxValue ? 1 : _nextId + 1;
            // Overwriting the whole slot also retires the id of a voice that gave way, so a late
            // Stop for it finds nothing. Samples is the clip's own array, so AudioClip.SetData
            // changes what a playing voice reads.
            v = new Voice
            {
                Id = _nextId,
                Active = true,
                Samples = clip.SampleArray,
                Channels = clip.Channels,
                Frames = clip.Frames,
                Rate = clip.Frequency,
                Position = 0.0,
                Loop = loop,
                Started = ++_started,
            };
            // Must follow the initialiser, since the step is worked out from Rate.
            SetVoice(ref v, volume, pitch, pan);
            return v.Id;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            var i = Find(voice);
            if (i >= 0)
            {
                _voices[i] = default;
            }
        }
    }

    public void StopAll()
    {
        lock (_gate)
        {
            Array.Clear(_voices);
        }
    }

    public void SetVoice(int voice, float volume, float pitch, float pan)
    {
        lock (_gate)
        {
            var i = Find(voice);
            if (i >= 0)
            {
                SetVoice(ref _voices[i], volume, pitch, pan);
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            return Find(voice) >= 0;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved stereo) with the mix of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        lock (_gate)
        {
            var master = Math.Clamp(MasterVolume, 0f, 1f);
            for (var vi = 0; vi < _voices.Length; vi++)
            {
                ref var v = ref _voices[vi];
                if (!v.Active)
                {
                    continue;
                }

                var left = v.Left * master;
                var right = v.Right * master;
                var step = v.Step;
                var samples = v.Samples!;
                for (var f = 0; f < frames; f++)
                {
                    if (v.Position >= v.Frames)
                    {
                        if (!v.Loop)
                        {
                            // Clears the array slot itself through the ref, which drops the sample
                            // array and makes the id unknown.
                            v = default;
                            break;
                        }

                        // The remainder keeps the overshoot so the loop stays in time: position
                        // 4.5 in a 4-frame clip becomes 0.5.
                        v.Position %= v.Frames;
                    }

                    var i0 = (int)v.Position;
                    var frac = (float)(v.Position - i0);
                    // The last frame blends into frame 0 when looping and into itself otherwise.
                    // With 4 frames, position 3.5 mixes frames 3 and 0 in a loop.
                    var i1 = i0 + 1 < v.Frames ? i0 + 1 : (v.Loop ? 0 : i0);
                    float l, r;
                    if (v.Channels == 1)
                    {
                        l = r = samples[i0] + ((samples[i1] - samples[i0]) * frac);
                    }
                    else
                    {
                        l = samples[i0 * 2] + ((samples[i1 * 2] - samples[i0 * 2]) * frac);
                        r = samples[(i0 * 2) + 1] + ((samples[(i1 * 2) + 1] - samples[(i0 * 2) + 1]) * frac);
                    }

                    output[f * 2] += l * left;
                    output[(f * 2) + 1] += r * right;
                    v.Position += step;
                }
            }
        }

        // Voices add up without scaling, so two at 0.8 reach 1.6 and are cut to 1 here.
        for (var i = 0; i < output.Length; i++)
        {
            output[i] = Math.Clamp(output[i], -1f, 1f);
        }
    }

    private void SetVoice(ref Voice v, float volume, float pitch, float pan)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        pan = Math.Clamp(pan, -1f, 1f);
        // Constant-power pan keeps a sound as loud in the middle as at the sides.
        var angle = (pan + 1f) * MathF.PI * 0.25f;
        v.Left = volume * MathF.Cos(angle) * MathF.Sqrt(2f);
        v.Right = volume * MathF.Sin(angle) * MathF.Sqrt(2f);
        // The cap holds the nearer side at the given volume while the farther one falls: pan 0
        // gives both sides full volume, pan 0.5 about 0.54 left and 1 right.
        v.Left = MathF.Min(v.Left, volume);
        v.Right = MathF.Min(v.Right, volume);
        // Source frames per output frame: a 22050 Hz clip at pitch 1 into 44100 Hz steps 0.5. A
        // negative pitch plays forwards, and the 0.01 floor keeps a one-shot moving to its end.
        // AudioSource.SafePitch uses the same rule to time clips, so the two must agree.
        v.Step = MathF.Max(MathF.Abs(pitch), 0.01f) * v.Rate / OutputRate;
    }

    private int Find(int id)
    {
        if (id == 0)
        {
            return -1;
        }

        for (var i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].Active && _voices[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private int FreeSlot()
    {
        var oldest = -1;
        for (var i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                return i;
            }

            if (!_voices[i].Loop && (oldest < 0 || _voices[i].Started < _voices[oldest].Started))
            {
                oldest = i;
            }
        }

        // When every voice loops there is no one-shot to replace, so slot 0 is taken.
        return oldest >= 0 ? oldest : 0;
    }

    private struct Voice
    {
        public int Id;
        public bool Active;
        public float[]? Samples;
        public int Channels;
        public int Frames;
        public int Rate;
        public double Position;
        public double Step;
        public float Left;
        public float Right;
        public bool Loop;
        public long Started;
    }
}

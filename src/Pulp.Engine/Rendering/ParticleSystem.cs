using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// Simulated particles in a preallocated buffer (no allocation per particle), stepped in the
/// engine (so headless runs count them too) and drawn by the backend as camera-facing quads.
/// A cycle lasts <see cref="Duration"/> seconds: bursts fire at their times, the rate emits
/// continuously; a looping system starts a new cycle, a non-looping one stops emitting.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private static readonly Material DefaultParticle = new(Shader.Unlit)
    {
        BlendMode = BlendMode.Transparent,
        MainTexture = TexturePainter.SoftCircle(32),
    };

    private readonly List<ParticleBurst> _bursts = [];
    // Buffers are taken from the world's store while particles live and handed back when the
    // system goes quiet, so one-off bursts (a cut, a blast) cost no allocation once warm.
    private Particle[] _particles = [];
    private int _maxParticles = DefaultMaxParticles;
    private int _count;
    private float _cycleTime;
    private float _emitCarry;
    private int _nextBurst;
    private bool _playing;
    private bool _emitting;
    private bool _autoPlayPending;
    private bool _counted;
    private int _countedSize;

    public const int DefaultMaxParticles = 256;

    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Each particle's colour is picked between these two.</summary>
    public Color StartColorMin { get; set; } = new(1f, 1f, 1f, 1f);

    public Color StartColorMax { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Multiplies the start colour by age / lifetime.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size by age / lifetime.</summary>
    public Func<float, float>? SizeOverLifetime { get; set; }

    /// <summary>Acceleration in world units per second squared, e.g. (0, -60, 0).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>Sphere radius, or the cone's base radius.</summary>
    public float ShapeRadius { get; set; }

    public float ConeAngle { get; set; } = 25f;

    public Vector3 BoxSize { get; set; } = Vector3.One;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>Capacity of the buffer; emission beyond it is dropped. Setting it clears the particles.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            ReleaseBuffer();
            _maxParticles = value;
            if (_counted)
            {
                Count(false);
                Count(true);
            }
        }
    }

    public int ParticleCount => _count;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Playing, or still showing particles after a stop.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>The live particles, in <see cref="SimulationSpace"/>.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public ParticleSystem AddBurst(float time, int count) => AddBurst(new ParticleBurst(time, count));

    public ParticleSystem AddBurst(ParticleBurst burst)
    {
        var i = 0;
        while (i < _bursts.Count && _bursts[i].Time <= burst.Time)
        {
            i++;
        }

        _bursts.Insert(i, burst);
        return this;
    }

    public void ClearBursts() => _bursts.Clear();

    /// <summary>Starts a cycle from its beginning (bursts at time 0 fire on the next step).</summary>
    public void Play()
    {
        _autoPlayPending = false;
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0)
        {
            return;
        }

        if (_particles.Length == 0)
        {
            _particles = RenderScene.Of(World).ParticleBuffers.Take(_maxParticles);
        }

        var random = World.Random;
        for (var i = 0; i < count && _count < _maxParticles; i++)
        {
            Spawn(random);
        }
    }

    /// <summary>Advances by <paramref name="dt"/> seconds: emission, then motion and ageing.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (_emitting)
        {
            Emission(dt);
        }

        var g = Gravity * dt;
        var drag = Drag > 0f ? MathF.Max(0f, 1f - (Drag * dt)) : 1f;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity = (p.Velocity + g) * drag;
            p.Position += p.Velocity * dt;
            var t = p.Age / p.Lifetime;
            p.Size = SizeOverLifetime is null ? p.StartSize : p.StartSize * SizeOverLifetime(t);
            p.Color = ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
            i++;
        }

        if (_count == 0 && !_emitting)
        {
            ReleaseBuffer();
        }
    }

    protected override Material DefaultMaterial() => DefaultParticle;

    // Every system in the world, woken or not, has a buffer waiting in the store, so one that
    // is switched on in play (a power's snow) or reused from a pool never allocates.
    internal override void Attached() => Count(true);

    internal override void Removed()
    {
        ReleaseBuffer();
        Count(false);
    }

    protected internal override void Awake()
    {
        base.Awake();
        Count(true);
    }

    protected internal override void OnDestroy()
    {
        ReleaseBuffer();
        base.OnDestroy();
    }

    private void Count(bool present)
    {
        if (present == _counted)
        {
            return;
        }

        _counted = present;
        var buffers = RenderScene.Of(World).ParticleBuffers;
        if (present)
        {
            _countedSize = _maxParticles;
            buffers.Woke(_countedSize);
        }
        else
        {
            buffers.Slept(_countedSize);
        }
    }

    internal override void RestoreBuilt()
    {
        base.RestoreBuilt();
        ReleaseBuffer();
        _cycleTime = 0f;
        _emitCarry = 0f;
        _nextBurst = 0;
        _playing = false;
        _emitting = false;
        _autoPlayPending = false;
    }

    private void ReleaseBuffer()
    {
        _count = 0;
        if (_particles.Length > 0)
        {
            RenderScene.Of(World).ParticleBuffers.Give(_particles);
            _particles = [];
        }
    }

    // Decided at the first update after each activation, so settings made right after
    // AddComponent count, and a pooled copy plays again whenever it is handed out.
    protected internal override void OnEnable() => _autoPlayPending = true;

    protected internal override void Update()
    {
        if (_autoPlayPending)
        {
            _autoPlayPending = false;
            if (PlayOnAwake && !_playing)
            {
                Play();
            }
        }

        Simulate(World.Time.DeltaTime);
    }

    private void Emission(float dt)
    {
        var random = World.Random;
        var from = _cycleTime;
        var to = from + dt;
        while (_nextBurst < _bursts.Count && _bursts[_nextBurst].Time <= MathF.Min(to, Duration))
        {
            var b = _bursts[_nextBurst++];
            var n = b.MinCount == b.MaxCount ? b.MinCount : random.Range(b.MinCount, b.MaxCount + 1);
            Emit(n);
        }

        var active = MathF.Max(0f, MathF.Min(to, Duration) - from);
        _emitCarry += EmissionRate * active;
        var whole = (int)_emitCarry;
        if (whole > 0)
        {
            _emitCarry -= whole;
            Emit(whole);
        }

        _cycleTime = to;
        if (_cycleTime >= Duration)
        {
            if (Loop)
            {
                _cycleTime -= Duration;
                _nextBurst = 0;
            }
            else
            {
                _emitting = false;
                _playing = _count > 0;
            }
        }
    }

    private void Spawn(RandomSource random)
    {
        Vector3 origin;
        Vector3 direction;
        switch (Shape)
        {
            case EmitterShape.Sphere:
                direction = random.InsideUnitSphere;
                if (direction.LengthSquared() < 1e-8f)
                {
                    direction = Vector3.UnitY;
                }

                direction = Vector3.Normalize(direction);
                origin = direction * (ShapeRadius * random.Value);
                break;
            case EmitterShape.Box:
                origin = new Vector3(
                    (random.Value - 0.5f) * BoxSize.X,
                    (random.Value - 0.5f) * BoxSize.Y,
                    (random.Value - 0.5f) * BoxSize.Z);
                direction = Vector3.UnitZ;
                break;
            default:
                var disc = random.InsideUnitCircle;
                var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathF.PI / 180f);
                origin = new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0f);
                direction = Vector3.Normalize(new Vector3(disc.X * spread, disc.Y * spread, 1f));
                break;
        }

        if (SimulationSpace == SimulationSpace.World)
        {
            origin = Transform.TransformPoint(origin);
            direction = Transform.TransformDirection(direction);
        }

        var color = Color.Lerp(StartColorMin, StartColorMax, random.Value);
        var size = StartSize.Pick(random);
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = direction * StartSpeed.Pick(random),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = color,
        };
    }
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A ribbon behind a moving object: a point is kept whenever the object has moved
/// <see cref="MinVertexDistance"/>, and dropped <see cref="Time"/> seconds (game time) later.
/// Width and colour run from the head (0) to the oldest point (1). Setting the time to 0 drops
/// every point, as <see cref="Clear"/> does. Points live in a fixed ring, nothing allocates per frame.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private static readonly Material DefaultTrail = Material.CreateUnlit(new Color(1f, 1f, 1f, 1f), BlendMode.Transparent);

    private Vector3[] _positions = new Vector3[64];
    private double[] _stamps = new double[64];
    private int _start;
    private int _count;
    private float _time = 0.5f;

    /// <summary>Seconds a point lives. 0 or less clears the trail.</summary>
    public new float Time
    {
        get => _time;
        set
        {
            _time = value;
            if (value <= 0f)
            {
                Clear();
            }
        }
    }

    public float StartWidth { get; set; } = 1f;

    public float EndWidth { get; set; }

    /// <summary>When set, the width at t (0 head, 1 tail) times <see cref="WidthMultiplier"/>; else start to end width.</summary>
    public Func<float, float>? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = new(1f, 1f, 1f, 1f);

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>When set, replaces start and end colour.</summary>
    public Gradient? ColorGradient { get; set; }

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>While false, no new points are added; old ones still expire.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>How many points the ring keeps; older points are dropped first when it fills.</summary>
    public int MaxPoints
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 2);
            _positions = new Vector3[value];
            _stamps = new double[value];
            Clear();
        }
    }

    /// <summary>Points kept, not counting the live head at the object's position.</summary>
    public int PositionCount => _count;

    /// <summary>The i-th kept point, oldest first.</summary>
    public Vector3 GetPosition(int index) => _positions[(_start + index) % _positions.Length];

    /// <summary>Age in seconds of the i-th kept point, oldest first.</summary>
    public float GetAge(int index) => (float)(World.Time.GameTime - _stamps[(_start + index) % _stamps.Length]);

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    public float WidthAt(float t) =>
        (WidthCurve is null ? StartWidth + ((EndWidth - StartWidth) * t) : WidthCurve(t)) * WidthMultiplier;

    public Color ColorAt(float t) =>
        ColorGradient is null ? Color.Lerp(StartColor, EndColor, t) : ColorGradient.Evaluate(t);

    protected override Material DefaultMaterial() => DefaultTrail;

    protected internal override void OnEnable()
    {
        Clear();
        if (Emitting)
        {
            Append(Transform.Position);
        }
    }

    protected internal override void Update()
    {
        var now = World.Time.GameTime;
        while (_count > 0 && now - _stamps[_start] > _time)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }

        if (!Emitting || _time <= 0f)
        {
            return;
        }

        var p = Transform.Position;
        if (_count == 0 || Vector3.DistanceSquared(p, GetPosition(_count - 1)) >= MinVertexDistance * MinVertexDistance)
        {
            Append(p);
        }
    }

    private void Append(Vector3 p)
    {
        if (_time <= 0f)
        {
            return;
        }

        if (_count == _positions.Length)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }

        var i = (_start + _count) % _positions.Length;
        _positions[i] = p;
        _stamps[i] = World.Time.GameTime;
        _count++;
    }
}

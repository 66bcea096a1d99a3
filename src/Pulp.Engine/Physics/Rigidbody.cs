using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A simulated body. Its position and rotation are the object's transform, so setting the
/// transform teleports it. Dynamic bodies fall and drift by their velocities in the fixed steps;
/// kinematic bodies move only by <see cref="MovePosition"/> and <see cref="MoveRotation"/>, which
/// take effect in the next step (and sweep the body's triggers along the way). The state outlives
/// a deactivation: a pooled object keeps its velocity until someone sets it.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Inertia radius of a body without a collider.</summary>
    private const float DefaultInertiaRadius = 0.5f;

    private float _mass = 1f;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private Vector3 _movePosition;
    private Quaternion _moveRotation;
    private Vector3 _builtVelocity;
    private Vector3 _builtAngularVelocity;

    public float Mass
    {
        get => _mass;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _mass = value;
        }
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    /// <summary>Linear drag: each step the velocity is divided by (1 + drag × dt).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag: each step the angular velocity is divided by (1 + drag × dt).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Units per second, world space.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Spin is clamped to this many radians per second, so a tiny body cannot whirl without bound.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>The world position of the body; setting it teleports.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The world rotation of the body; setting it teleports.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Moment of inertia of a solid sphere the size of the body's first collider (2/5 m r²),
    /// which turns torques into angular velocity.
    /// </summary>
    public float Inertia
    {
        get
        {
            var collider = GetComponentInChildren<Collider>(includeInactive: true);
            var r = collider?.BoundingRadius ?? DefaultInertiaRadius;
            if (r <= 1e-6f)
            {
                r = DefaultInertiaRadius;
            }

            return 0.4f * _mass * r * r;
        }
    }

    internal int Slot { get; set; } = -1;

    internal bool HasMovePosition { get; private set; }

    internal bool HasMoveRotation { get; private set; }

    /// <summary>How far the last step moved the body by <see cref="MovePosition"/>; triggers sweep over it.</summary>
    internal Vector3 StepSweep { get; set; }

    internal bool SweptThisStep { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>A torque about world axes; see <see cref="Inertia"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity = ClampSpin(AngularVelocity + (torque / Inertia));
                break;
            case ForceMode.VelocityChange:
                AngularVelocity = ClampSpin(AngularVelocity + torque);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next step, sweeping its triggers.</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        HasMovePosition = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        _moveRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    internal override void CaptureBuilt()
    {
        base.CaptureBuilt();
        _builtVelocity = Velocity;
        _builtAngularVelocity = AngularVelocity;
    }

    internal override void RestoreBuilt()
    {
        base.RestoreBuilt();
        Velocity = _builtVelocity;
        AngularVelocity = _builtAngularVelocity;
        ClearForces();
        HasMovePosition = false;
        HasMoveRotation = false;
        StepSweep = Vector3.Zero;
        SweptThisStep = false;
    }

    protected internal override void OnEnable() => World.Physics.Register(this);

    protected internal override void OnDisable()
    {
        ClearForces();
        World.Physics.Unregister(this);
    }

    /// <summary>One fixed step: pending moves, then (dynamic bodies) forces, gravity, drag and spin.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        var transform = Transform;
        SweptThisStep = false;
        if (HasMovePosition)
        {
            var from = transform.Position;
            transform.Position = _movePosition;
            StepSweep = _movePosition - from;
            SweptThisStep = StepSweep != Vector3.Zero;
            HasMovePosition = false;
        }

        if (HasMoveRotation)
        {
            transform.Rotation = _moveRotation;
            HasMoveRotation = false;
        }

        if (IsKinematic)
        {
            ClearForces();
            return;
        }

        // Exact for a constant acceleration over the step, so a thrown arc matches its closed form.
        var a = (_force / _mass) + _acceleration;
        if (UseGravity)
        {
            a += gravity;
        }

        var v = Velocity;
        if (v != Vector3.Zero || a != Vector3.Zero)
        {
            transform.Position += (v * dt) + (a * (0.5f * dt * dt));
            v += a * dt;
            if (Drag > 0f)
            {
                v /= 1f + (Drag * dt);
            }

            Velocity = v;
        }

        var w = AngularVelocity;
        if (_torque != Vector3.Zero)
        {
            w += _torque / Inertia * dt;
        }

        w += _angularAcceleration * dt;
        if (AngularDrag > 0f)
        {
            w /= 1f + (AngularDrag * dt);
        }

        w = ClampSpin(w);
        AngularVelocity = w;
        var angle = w.Length() * dt;
        if (angle > 1e-9f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle);
            transform.Rotation = Quaternion.Normalize(turn * transform.Rotation);
        }

        ClearForces();
    }

    private Vector3 ClampSpin(Vector3 w)
    {
        var max = MaxAngularVelocity;
        var lenSq = w.LengthSquared();
        return max >= 0f && lenSq > max * max ? w * (max / MathF.Sqrt(lenSq)) : w;
    }

    private void ClearForces()
    {
        _force = Vector3.Zero;
        _acceleration = Vector3.Zero;
        _torque = Vector3.Zero;
        _angularAcceleration = Vector3.Zero;
    }
}

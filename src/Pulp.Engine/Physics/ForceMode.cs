namespace Pulp.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> act.</summary>
public enum ForceMode
{
    /// <summary>A force (divided by mass) acting during the next physics step.</summary>
    Force,

    /// <summary>A change of momentum (divided by mass), at once.</summary>
    Impulse,

    /// <summary>A change of velocity, at once, whatever the mass.</summary>
    VelocityChange,

    /// <summary>An acceleration acting during the next physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>The local axis a capsule runs along.</summary>
public enum Axis
{
    X = 0,
    Y = 1,
    Z = 2,
}

using System.Numerics;

namespace Pulp.Engine;

/// <summary>The rigid-body simulation of one world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Gravity of the current scene, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal World World => _world;

    internal void Step(float dt)
    {
        _ = dt;
    }

    internal void DispatchTriggers()
    {
    }
}

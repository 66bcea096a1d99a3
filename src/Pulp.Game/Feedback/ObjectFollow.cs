/*
 * Start records the gap between the object and its target, and each FixedUpdate then moves the
 * object part of the way back to that gap.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Follows a target at a fixed offset, closing a share of the gap each physics step.</summary>
public sealed class ObjectFollow : Behaviour
{
    public Transform? target;
    public float smoothing = 5f;
    public bool ignoreGameTime;

    private Vector3 offset;
    private double lastRealTime;

    protected override void Start()
    {
        lastRealTime = Time.RealTime;
        if (target is not null)
        {
            // Taken only here, so a target assigned later is followed with a zero offset.
            offset = Transform.Position - target.Position;
        }
    }

    protected override void FixedUpdate()
    {
        if (target is null)
        {
            return;
        }

        var dt = Clock.FixedDeltaTime;
        if (ignoreGameTime)
        {
            dt = (float)(Time.RealTime - lastRealTime);
            lastRealTime = Time.RealTime;
        }

        // A 0.02 s step with smoothing 5 closes a tenth of the gap; the clamp prevents
        // overshooting after a long step.
        var k = Math.Clamp(dt * smoothing, 0f, 1f);
        var own = Transform.Position;
        Transform.Position = own + ((target.Position + offset - own) * k);
    }
}

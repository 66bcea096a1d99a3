/*
 * OnEnable looks up the body and transform, and Update turns one of them each frame by the angular
 * speed times the frame's game time.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

public enum Space
{
    Self,
    World,
}

/// <summary>Turns at a constant angular speed, through its body when it has a moving one.</summary>
public sealed class RotateObject : Behaviour
{
    public Vector3 rotation;
    public Space space = Space.Self;

    private Rigidbody? thisRB;
    private Transform? thisTransform;

    protected override void OnEnable()
    {
        thisRB = GetComponentInChildren<Rigidbody>() is null ? null : GetComponent<Rigidbody>();
        thisTransform = Transform;
    }

    protected override void Update()
    {
        var a = rotation * Time.DeltaTime;
        if (thisRB is { IsKinematic: false })
        {
            // Multiplying on the right turns about the body's own axes, so space has no effect on
            // this path.
            thisRB.MoveRotation(thisRB.Rotation * MathUtil.Euler(a));
            return;
        }

        var t = thisTransform ?? Transform;
        if (space == Space.Self)
        {
            t.Rotate(a);
        }
        else
        {
            // On the left, the same turn is about the world's axes.
            t.Rotation = MathUtil.Euler(a) * t.Rotation;
        }
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Turns its object at a steady rate, degrees per second about each axis.</summary>
internal sealed class ShowcaseSpinner : Behaviour
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 40f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}

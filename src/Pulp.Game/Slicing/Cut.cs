using System.Numerics;

namespace Pulp.Game;

/// <summary>
/// One cut as the blade made it, made once by the slicer and handed to what it cuts, so nothing
/// downstream reads the blade or the round back.
/// </summary>
/// <param name="Point">The blade's position at the cut.</param>
/// <param name="Direction">The blade's recent movement: its position minus the oldest one it remembers.</param>
/// <param name="DebrisIndex">The debris kind, 0..3 (<see cref="SwipeDebris"/>).</param>
/// <param name="Mode">The mode being played; none outside a round.</param>
public readonly record struct Cut(Vector3 Point, Vector3 Direction, int DebrisIndex, GameModes? Mode)
{
    /// <summary>The direction at length 1; a direction shorter than 0.00001 gives zero.</summary>
    public Vector3 UnitDirection => Direction.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(Direction);

    /// <summary>A cut whose debris kind follows from its direction, as the blade's cuts do.</summary>
    public static Cut Along(Vector3 point, Vector3 direction, GameModes? mode) =>
        new(point, direction, SwipeDebris.IndexFor(direction.X, direction.Y), mode);
}

using System.Numerics;

namespace Pulp.Game;

/// <summary>The arithmetic of a bomb: the points it takes and the push it gives nearby fruit.</summary>
public static class BombRules
{
    public const int MinusTenPoints = 10;
    public const float BlastRadius = 48f;
    public const float BlastStrength = 3f;

    /// <summary>The Arcade score after a minus-ten bomb; never below 0.</summary>
    public static int AfterMinusTen(int score) => score <= MinusTenPoints ? 0 : score - MinusTenPoints;

    /// <summary>Not normalised on purpose: a fruit further out is thrown harder, up to the blast's edge.</summary>
    public static Vector3 BlastImpulse(Vector3 fruitPosition, Vector3 blastCentre) => (fruitPosition - blastCentre) * BlastStrength;
}

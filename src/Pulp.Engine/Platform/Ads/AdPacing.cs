namespace Pulp.Engine;

/// <summary>
/// The network's own frequency cap, as real networks keep one whatever the app asks for: no card
/// until the app reports the end of its first level, then at most one card per interval of real time.
/// </summary>
public sealed class AdPacing
{
    public const float DefaultMinSecondsBetweenCards = 180f;

    private double _lastCardAt = double.NegativeInfinity;

    public float MinSecondsBetweenCards { get; set; } = DefaultMinSecondsBetweenCards;

    public bool WaitForFirstLevelEnd { get; set; } = true;

    public bool FirstLevelEnded { get; private set; }

    /// <summary>Offers refused by the cap, for the log and the tests.</summary>
    public int Refused { get; private set; }

    /// <summary>Whether a card may show: the first level is over (or not waited for) and the interval since the last card has passed.</summary>
    public static bool Allows(bool firstLevelEnded, double secondsSinceLastCard, float minSecondsBetweenCards) =>
        firstLevelEnded && secondsSinceLastCard >= minSecondsBetweenCards;

    /// <summary>The app says a level (a round) has ended.</summary>
    public void LevelEnded() => FirstLevelEnded = true;

    /// <summary>No cap at all: every offer may show.</summary>
    public void Lift()
    {
        WaitForFirstLevelEnd = false;
        MinSecondsBetweenCards = 0f;
    }

    internal bool TryTake(double now)
    {
        if (!Allows(FirstLevelEnded || !WaitForFirstLevelEnd, now - _lastCardAt, MinSecondsBetweenCards))
        {
            Refused++;
            return false;
        }

        _lastCardAt = now;
        return true;
    }
}

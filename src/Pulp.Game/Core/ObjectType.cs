namespace Pulp.Game;

/// <summary>Kinds of non-fruit projectiles. The value is also the index of the kind's pool under "OtherPools".</summary>
public enum ObjectType
{
    TwoTimesScoreBanana = 0,
    FrenzyBanana = 1,
    FreezeBanana = 2,
    MinusTenBomb = 3,
    GameOverBomb = 4,
}

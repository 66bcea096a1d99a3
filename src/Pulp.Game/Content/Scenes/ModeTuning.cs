using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The scene-set values of one game mode (<see cref="GameMode.Tuning"/>): the scheduler's rhythm
/// and salvo sizes. The flight figures behind them are measured with --stats.
/// </summary>
internal sealed record ModeTuning
{
    /// <summary>Seconds between launch decisions; the first decision waits as long.</summary>
    public required float TimeBetweenLaunches { get; init; }

    public required int FirstSalvo { get; init; }

    public required int MaxSalvo { get; init; }

    public required int ResetSalvo { get; init; }

    public required float MinWait { get; init; }

    public required float MaxWait { get; init; }

    public int FirstBombSalvo { get; init; } = 1;

    public int MaxBombSalvo { get; init; } = 1;

    public int PowerUpSalvo { get; init; }

    public int BananasPerSalvo { get; init; } = 1;

    public int SideSalvo { get; init; } = 6;

    public float WaitForMenuAtEnd { get; init; } = 2.5f;

    public static readonly ModeTuning Classic = new()
    {
        // Two thirds of Classic's decisions carry a game-over bomb, so salvos stay small and calm.
        TimeBetweenLaunches = 3.0f,
        FirstSalvo = 1,
        MaxSalvo = 6,
        ResetSalvo = 2,
        MinWait = 0.1f,
        MaxWait = 1.4f,
        FirstBombSalvo = 1,
        MaxBombSalvo = 3,
    };

    public static readonly ModeTuning Arcade = new()
    {
        TimeBetweenLaunches = 2.6f,
        FirstSalvo = 2,
        MaxSalvo = 7,
        ResetSalvo = 3,
        MinWait = 0.1f,
        MaxWait = 1.2f,
        FirstBombSalvo = 1,
        MaxBombSalvo = 3,
        PowerUpSalvo = 1,
        BananasPerSalvo = 1,
    };

    public static readonly ModeTuning Relax = new()
    {
        TimeBetweenLaunches = 2.8f,
        FirstSalvo = 2,
        MaxSalvo = 8,
        ResetSalvo = 3,
        MinWait = 0.1f,
        MaxWait = 1.5f,
    };
}

/// <summary>The stage's physics and launcher layout, shared by the three game scenes.</summary>
internal static class StageTuning
{
    /// <summary>Strong gravity keeps the throws snappy: a fruit is in view about three seconds.</summary>
    public static readonly System.Numerics.Vector3 Gravity = new(0f, -60f, 0f);

    public const float CameraSize = 50f;
    public const float CameraDistance = -100f;
    public const float BackgroundDepth = 60f;

    public const float BottomY = -62f;
    public const float BottomSpread = 60f;
    public const int BottomCount = 7;

    /// <summary>Degrees of inward lean per unit of distance from the middle.</summary>
    public const float BottomLeanPerUnit = 0.1f;

    // Scene strengths before the launcher's 0.7: 89 to 105 units/s, apexes from the middle to the top fifth.
    public const float BottomForceMin = 127f;
    public const float BottomForceMax = 150f;
    public const float BottomSideways = 0.12f;

    public const float SideX = 100f;
    public static readonly float[] SideHeights = [-30f, -18f];

    // Steeper than a first guess of 50-60 degrees: a flatter throw crossed the view in under two seconds.
    // At 38 degrees and about 88 units/s a side fruit is in view 2.2 to 2.7 s (1.8 to 2.5 s in a 4:3
    // window), peaks above the middle and comes down short of the far edge in either shape of window.
    public const float SideLean = 38f;
    public const float SideForceMin = 120f;
    public const float SideForceMax = 132f;
    public const float SideSideways = 0.06f;

    public const int FruitPerPool = 8;
    // A bomb salvo can put more than three of a kind in the air; a pool that grows in play allocates mid-round.
    public const int OthersPerPool = 5;

    public const float ClockFlashesAt = 5f;
    public const float ClockFlashPhase = 0.25f;
    public static readonly Color ClockColor = Color.White;
    public static readonly Color ClockFlashColor = new(1f, 0.25f, 0.2f);
}

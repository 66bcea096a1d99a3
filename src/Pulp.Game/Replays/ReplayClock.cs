namespace Pulp.Game.Replays;

/// <summary>
/// The world's clock when a round's scene was built: the fixed-step carry and the time scale
/// decide the round's physics steps and game time from its first frame; the totals make sums of
/// frame times round as they did.
/// </summary>
public readonly record struct ReplayClock(double GameTime, double RealTime, float FixedStepCarry, float TimeScale)
{
    public static ReplayClock Fresh => new(0, 0, 0f, 1f);

    internal bool IsSound =>
        double.IsFinite(GameTime) && GameTime >= 0 && double.IsFinite(RealTime) && RealTime >= 0
        && FixedStepCarry is >= 0f and <= Pulp.Engine.Clock.FixedDeltaTime && TimeScale is >= 0f and <= 100f;
}

/*
 * Plays one bot round for each scene and seed pair and prints its figures on one line, for
 * comparing by eye; nothing is asserted.
 */
using Pulp.Engine;
using Xunit.Abstractions;

namespace Pulp.Game.Tests.Slicing;

// TEMPORARY tuning run.
public sealed class TuneTmp(ITestOutputHelper output)
{
    [Theory]
    [InlineData(2, 7)]
    [InlineData(2, 8)]
    [InlineData(3, 7)]
    [InlineData(4, 7)]
    public void Run(int scene, int seed)
    {
        var host = GameHost.Create(seed);
        host.World.Services.Set(new RunControl { Autoplay = true, Headless = true });
        host.Load(scene);
        // At the 36000-frame limit, 600 s at 60 frames a second, it prints ended False with the
        // figures so far.
        var ended = host.StepUntil(() => GameController.GameControllerInstance is { gameIsRunning: false }, 36000);
        var s = SlicingStats.Of(host.World)!;
        var frames = host.World.Time.FrameCount;
        output.WriteLine($"scene {scene} seed {seed}: ended {ended} after {frames / 60f:F1}s cut {s.Cut} missed {s.Missed} bombs {s.BombsCut} power {s.PowerUpsCut} combos {s.Combos} max {s.MaxCombo} score C{GameVariables.ClassicModeScore} A{GameVariables.ArcadeModeScore} R{GameVariables.RelaxModeScore}");
    }
}

/*
 * Runs the whole program headless and checks the JSON figures it prints. Run fixes the headless
 * and stats options and a throwaway data folder, so a test chooses only the scene, the seed and
 * the limits.
 */
using System.Text.Json;

namespace Pulp.Game.Tests.Core;

/// <summary>The run's launch figures, through the program as a player's machine runs it headless.</summary>
public class RoundStatsTests
{
    private static JsonElement Run(LaunchOptions options)
    {
        var output = new StringWriter();
        var dataDir = Path.Combine(Path.GetTempPath(), "pulp-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, App.Run(options with { Headless = true, Stats = true, DataDir = dataDir }, output));
            using var json = JsonDocument.Parse(output.ToString());
            // The document is disposed on return and its elements would then throw, so a detached
            // copy goes back.
            return json.RootElement.Clone();
        }
        finally
        {
            // A run that failed early may have made no folder; deleting it anyway would throw and
            // hide the real failure.
            if (Directory.Exists(dataDir))
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    [Fact]
    public void AnArcadeRoundThrowsEverythingIntoViewAndEndsOnce()
    {
        // 4200 frames are 70 s at 60 a second, enough for the 3.5 s delay and the 60 s round.
        // Nobody cuts anything, so the score stays 0.
        var stats = Run(new LaunchOptions { Scene = "3", Seed = 1, Frames = 4200 });

        Assert.True(stats.GetProperty("launched").GetInt32() > 60);
        Assert.True(stats.GetProperty("inViewFraction").GetDouble() >= 0.95);
        Assert.InRange(stats.GetProperty("meanApexViewHeight").GetDouble(), 0.5, 0.85);
        Assert.InRange(stats.GetProperty("meanHangSeconds").GetDouble(), 2.5, 3.5);
        Assert.Equal(0, stats.GetProperty("sideExits").GetInt32());
        Assert.Equal(1, stats.GetProperty("roundsEnded").GetInt32());
        Assert.Equal(0, stats.GetProperty("score").GetInt32());
    }

    [Fact]
    public void ARoundsLimitEndsTheRunWhenTheRoundEnds()
    {
        // The frame count is only a ceiling here; the round limit has to stop the run first.
        var stats = Run(new LaunchOptions { Scene = "4", Seed = 2, Frames = 20000, Rounds = 1 });

        Assert.Equal(1, stats.GetProperty("roundsEnded").GetInt32());
        var seconds = stats.GetProperty("gameSeconds").GetDouble();
        Assert.InRange(seconds, GameController.TimedRoundStartDelay + ModeTable.Relax.RoundSeconds!.Value - 0.1, GameController.TimedRoundStartDelay + ModeTable.Relax.RoundSeconds!.Value + 0.2);
    }
}

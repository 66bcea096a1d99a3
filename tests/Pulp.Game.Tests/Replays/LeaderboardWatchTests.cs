/*
 * Drives the leaderboard in a headless game: rounds are recorded straight into GameCenter, the
 * board is opened with showLeaderboard, and the host is stepped so that layout and clicks take
 * effect. One test watches for text faults at several window sizes, the other follows the picked
 * bar by its colour.
 */
using Pulp.Engine;
using Pulp.Game.Replays;

namespace Pulp.Game.Tests.Replays;

/// <summary>The leaderboard's ways into its rounds' replays.</summary>
public sealed class LeaderboardWatchTests
{
    [Theory]
    [InlineData(640, 480, "en")]
    [InlineData(1280, 720, "de")]
    [InlineData(1080, 1920, "de")]
    [InlineData(3840, 2160, "en")]
    public void TheChartsButtonsFitUnderItWithNoTextOverlapping(int width, int height, string language)
    {
        var host = GameHost.Create(language: language);
        Screen.Of(host.World).SetSize(width, height);
        host.Load(1);
        // Three rounds more than ChartBars, so the chart is tried with more history than that
        // constant allows for.
        for (var i = 0; i < LeaderboardViews.ChartBars + 3; i++)
        {
            GameCenter.Of(host.World)!.RecordRound(GameModes.Arcade, 10 + i);
        }

        host.Load(GameHost.Arcade);
        host.Step(2);
        GameCenter.Of(host.World)!.showLeaderboard();
        var texts = ScreenTexts.Of(host.World);
        for (var i = 0; i < 20; i++)
        {
            // FaultFrames is a running count, so each step is compared with the value just before
            // it; this names the exact frame that went wrong.
            var before = texts.FaultFrames;
            host.Step();
            Assert.True(texts.FaultFrames == before, $"frame {i}: {texts.LastFault}");
        }

        Assert.True(host.World.Find("ReplayButtons")!.ActiveInHierarchy);
    }

    [Fact]
    public void AClickOnABarPicksThatRoundAndTheLatestIsPickedFirst()
    {
        var host = GameHost.Create();
        host.Load(1);
        // The scores are out of order on purpose: the last one, 3, is also the lowest, so picking
        // the best round first would not pass for picking the latest.
        foreach (var score in new[] { 5, 9, 3 })
        {
            GameCenter.Of(host.World)!.RecordRound(GameModes.Classic, score);
        }

        GameCenter.Of(host.World)!.showLeaderboard();
        host.Step();
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        var bars = screen.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Bar").ToArray();
        Assert.Equal(Color.White, bars[2].Color);

        Buttons.Click(host, bars[0].SceneObject);
        Assert.Equal(Color.White, bars[0].Color);
        // White marks the picked bar, and the bar that was picked before must go back to gold, so
        // only one of the two stays marked.
        Assert.Equal(LeaderboardLayout.Gold, bars[2].Color);

        // With no replay kept of it, the picked round's buttons are there but dimmed and do nothing.
        Assert.False(host.World.Find("ReplayButtons")!.GetComponentInChildren<Button>()!.Interactable);
    }
}

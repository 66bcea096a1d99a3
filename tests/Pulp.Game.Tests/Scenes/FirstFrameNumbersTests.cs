using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

/// <summary>
/// The saved best and experience are on screen from a game scene's first frame: an ad card that
/// holds game time from the start, or a pause at once, must not leave the HUD and the panel at 0.
/// </summary>
public class FirstFrameNumbersTests
{
    [Theory]
    [InlineData(GameHost.Classic, "ClassicBestText", Tags.highestClassicScore)]
    [InlineData(GameHost.Arcade, "ArcadeBestText", Tags.highestArcadeScore)]
    [InlineData(GameHost.Relax, "RelaxBestText", Tags.highestRelaxScore)]
    public void PausedOnTheFirstFrameTheHudAndPanelShowTheSavedNumbers(int scene, string bestText, string bestKey)
    {
        var host = GameHost.Scene(scene, seedStore: s =>
        {
            s.SetInt(bestKey, 23);
            s.SetInt(Tags.experience, 1234);
        });
        host.Step(1);
        host.TapKey(Key.Escape);
        Assert.True(host.Menu().isPaused);

        // Paused, game time stands still: nothing on a game-time timer may be needed for these.
        host.StepSeconds(1f);

        Assert.Equal("23", host.World.Find(bestText)!.GetComponent<Text>()!.Value);
        Assert.Equal("1234", host.World.Find("ExperienceValue")!.GetComponent<Text>()!.Value);
        Assert.Equal("2", host.World.Find("LevelValue")!.GetComponent<Text>()!.Value);
    }
}

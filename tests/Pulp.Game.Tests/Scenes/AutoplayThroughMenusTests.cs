/*
 * Checks the autoplay bot's way through the menus: a RunControl set in the world's services before
 * the scene loads turns the bot on, and the scenes visited and the stored values are read
 * afterwards.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public class AutoplayThroughMenusTests
{
    [Fact]
    public void TheBotStartsAtTheTitleSlicesAMenuFruitPlaysAndChoosesRestartThenTheMenu()
    {
        var host = GameHost.Create(seed: 5);
        var run = new RunControl { Autoplay = true, Rounds = 3 };
        host.World.Services.Set(run);
        host.Load(0);

        // At most 72,000 steps, which is 20 minutes at 60 steps a second; the third round's end
        // should ask to quit well before.
        Assert.True(host.StepUntil(() => run.QuitRequested, 60 * 60 * 20));

        Assert.Equal(3, GameHost.Stats(host).RoundsEnded);
        Assert.Equal(
            ["Scene_0_Start", "Scene_1_MainMenu", "Scene_2_GameScene(ClassicMode)", "Scene_2_GameScene(ClassicMode)", "Scene_1_MainMenu", "Scene_3_GameScene(ArcadeMode)"],
            MenuStats.Of(host.World).Scenes);

        // Best and experience are kept across the rounds; the current score is the last round's.
        Assert.True(host.Variables().Experience > 0);
        Assert.Equal(host.Variables().Experience, host.World.Store.GetInt(Tags.experience));
        Assert.True(host.Variables().ClassicModeHighestScore > 0);
    }

    [Fact]
    public void StartedInAGameSceneTheBotKeepsToThatModeInTheMenu()
    {
        var host = GameHost.Create(seed: 3);
        host.World.Services.Set(new RunControl { Autoplay = true });
        host.Load(GameHost.Relax);

        Assert.Equal(GameModes.Relax, AutoplayPlan.Of(host.World).NextMode());
        // Asked a second time because the plan must stay on Relax, not move on to another mode
        // after the first answer.
        Assert.Equal(GameModes.Relax, AutoplayPlan.Of(host.World).NextMode());
    }
}

/*
 * Checks the static GameVariables: how level and experience convert into each other, what binding
 * to a world loads or resets, and what a scene load leaves alone. The values outlive a single
 * host, so the binding tests depend on Bind replacing whatever was there before.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Core;

public class GameVariablesTests
{
    /// <summary>
    /// Whole division drops the rest: 499 gives 0, and 1499 / 500 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(1499, 2)]
    public void LevelIsExperienceOverFiveHundred(int experience, int level)
    {
        GameVariables.Experience = experience;
        Assert.Equal(level, GameVariables.Level);
    }

    [Fact]
    public void WritingLevelSetsExperience()
    {
        // Sets the experience at which the level begins: 3 * 500 = 1500.
        GameVariables.Level = 3;
        Assert.Equal(1500, GameVariables.Experience);
    }

    [Fact]
    public void BindingLoadsOnlyWhatTheStoreHolds()
    {
        // Stale values from before the binding. The store holds only the Classic best, so the 77
        // must fall to 0 and not survive as a missing key.
        GameVariables.ArcadeModeHighestScore = 77;
        GameVariables.ClassicModeScore = 12;
        GameVariables.FruitMissed = 2;
        GameVariables.splatterQuadSpawnDistance = 40f;

        GameHost.Create(seedStore: s => s.SetInt("highestClassicModeScore", 42));

        Assert.Equal(42, GameVariables.ClassicModeHighestScore);
        Assert.Equal(0, GameVariables.ArcadeModeHighestScore);
        Assert.Equal(0, GameVariables.RelaxModeHighestScore);
        Assert.Equal(0, GameVariables.Experience);
        Assert.Equal(0, GameVariables.ClassicModeScore);
        Assert.Equal(0, GameVariables.FruitMissed);
        Assert.Equal(55f, GameVariables.splatterQuadSpawnDistance);
        Assert.Same(FaderCoverTemplate.Template, GameVariables.screenFaderPrefab);
    }

    [Fact]
    public void BindingReadsSettingsAndTheFaderTemplate()
    {
        var fader = new Template("Fader", w => w.CreateObject("Fader"));
        var host = HeadlessHost.ForTests();
        host.World.Store.SetInt("playerExperience", 1234);
        host.World.Store.SetInt("mutedAudio", 1);
        host.World.Store.SetInt("BGint", 3);
        // Must be registered before Bind, which looks the template up under this exact name.
        host.World.Resources.Register("Prefabs/KEPFaderPrefab(DontDestroyOnLoad)", fader);

        GameVariables.Bind(host.World);

        Assert.Equal(1234, GameVariables.Experience);
        Assert.Equal(2, GameVariables.Level);
        Assert.Equal(1, GameVariables.mutedVolume);
        Assert.Equal(3, GameVariables.dojoBGNum);
        Assert.Same(fader, GameVariables.screenFaderPrefab);
    }

    [Fact]
    public void ScoresSurviveASceneLoad()
    {
        var host = GameHost.Create();
        // These scenes hold one plain object each. With no round controller to clear the round
        // state on activation, the values must pass through the load untouched.
        host.World.Scenes.BuildList = new BuildList().Add("A", w => w.CreateObject("a")).Add("B", w => w.CreateObject("b"));
        host.Load("A");
        GameVariables.ArcadeModeScore = 9;
        GameVariables.FruitMissed = 1;

        host.Load("B");

        Assert.Equal(9, GameVariables.ArcadeModeScore);
        Assert.Equal(1, GameVariables.FruitMissed);
    }
}

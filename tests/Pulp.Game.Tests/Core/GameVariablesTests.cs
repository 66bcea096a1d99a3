/*
 * Covers the state of the round and the player: level from experience, current and best scores per
 * mode, and how a world's variables are filled from its store. Some tests use a bare
 * GameVariables; others go through a host, where Bind reads the stored values and resets the
 * round. Together they pin that state belongs to one world, outlives a plain scene load and
 * ignores values that are no mode.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Core;

public class GameVariablesTests
{
    /// <summary>
    /// The level is a whole-number division, so the remainder is dropped: 499 / 500 gives 0 and
    /// 1499 / 500 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(499, 0)]
    [InlineData(500, 1)]
    [InlineData(1499, 2)]
    public void LevelIsExperienceOverFiveHundred(int experience, int level)
    {
        var state = new GameVariables { Experience = experience };
        Assert.Equal(level, state.Level);
    }

    [Fact]
    public void WritingLevelSetsExperience()
    {
        var state = new GameVariables { Level = 3 };
        Assert.Equal(1500, state.Experience);
    }

    [Fact]
    public void BindingLoadsOnlyWhatTheStoreHolds()
    {
        var host = GameHost.Create(seedStore: s => s.SetInt("highestClassicModeScore", 42));
        var state = host.Variables();
        // This best score exists only in memory. Binding must bring it back to 0 because the store
        // has no arcade key: it replaces values and does not merge them.
        state.ArcadeModeHighestScore = 77;
        state.ClassicModeScore = 12;
        state.FruitMissed = 2;
        state.splatterQuadSpawnDistance = 40f;

        // The variables were fetched before this call and are checked after it, so Bind has to
        // refill the existing object and not swap in a new one.
        GameVariables.Bind(host.World);

        Assert.Equal(42, state.ClassicModeHighestScore);
        Assert.Equal(0, state.ArcadeModeHighestScore);
        Assert.Equal(0, state.RelaxModeHighestScore);
        Assert.Equal(0, state.Experience);
        Assert.Equal(0, state.ClassicModeScore);
        Assert.Equal(0, state.FruitMissed);
        Assert.Equal(55f, state.splatterQuadSpawnDistance);
        Assert.Same(FaderCoverTemplate.Template, state.screenFaderPrefab);
    }

    [Fact]
    public void BindingReadsSettingsAndTheFaderTemplate()
    {
        var fader = new Template("Fader", w => w.CreateObject("Fader"));
        var host = HeadlessHost.ForTests();
        // Store and fader are filled in before Bind, which reads both when called. 1234 / 500
        // gives level 2.
        host.World.Store.SetInt("playerExperience", 1234);
        host.World.Store.SetInt("mutedAudio", 1);
        host.World.Store.SetInt("BGint", 3);
        host.World.Resources.Register("Prefabs/KEPFaderPrefab(DontDestroyOnLoad)", fader);

        var state = GameVariables.Bind(host.World);

        Assert.Same(state, GameVariables.Of(host.World));
        Assert.Equal(1234, state.Experience);
        Assert.Equal(2, state.Level);
        Assert.Equal(1, state.mutedVolume);
        Assert.Equal(3, state.dojoBGNum);
        Assert.Same(fader, state.screenFaderPrefab);
    }

    [Fact]
    public void ScoresSurviveASceneLoad()
    {
        var host = GameHost.Create();
        // These two scenes hold no round controller, whose activation would clear the score and
        // the misses.
        host.World.Scenes.BuildList = new BuildList().Add("A", w => w.CreateObject("a")).Add("B", w => w.CreateObject("b"));
        host.Load("A");
        host.Variables().ArcadeModeScore = 9;
        host.Variables().FruitMissed = 1;

        host.Load("B");

        Assert.Equal(9, host.Variables().ArcadeModeScore);
        Assert.Equal(1, host.Variables().FruitMissed);
    }

    [Fact]
    public void TwoWorldsSideBySideKeepTheirOwnRoundState()
    {
        var a = new ClassicScene();
        var b = new ClassicScene(scene: GameHost.Arcade);

        a.Cut(a.Fruit(new Vector3(0f, 10f, 0f)));
        a.Host.Variables().FruitMissed = 2;
        // The second world runs a frame after the first has changed, so that leaked state would
        // have a chance to show.
        b.Host.Step();

        Assert.Equal(1, a.Variables.ClassicModeScore);
        Assert.Equal((0, 0, 0), (b.Variables.ClassicModeScore, b.Variables.ArcadeModeScore, b.Variables.FruitMissed));
        Assert.NotSame(a.Controller, b.Controller);
        Assert.Equal(GameModes.Arcade, b.Controller.gameModes);
        Assert.Same(a.Slicer.World, a.World);
        Assert.NotSame(ScreenFaderSingleton.Of(a.World), ScreenFaderSingleton.Of(b.World));
    }

    [Theory]
    [InlineData(GameModes.Classic)]
    [InlineData(GameModes.Arcade)]
    [InlineData(GameModes.Relax)]
    public void EachModeKeepsItsBestUnderItsOwnKey(GameModes mode)
    {
        var row = ModeTable.Find(mode)!;
        var host = GameHost.Create(seedStore: s => s.SetInt(row.BestKey, 42));
        var state = host.Variables();

        Assert.Equal(mode, row.Mode);
        // One seeded key must fill one best score: for Arcade the row reads 0, 42, 0. Two modes
        // sharing a key would show 42 twice.
        Assert.Equal([mode == GameModes.Classic ? 42 : 0, mode == GameModes.Arcade ? 42 : 0, mode == GameModes.Relax ? 42 : 0], new[] { state.ClassicModeHighestScore, state.ArcadeModeHighestScore, state.RelaxModeHighestScore });

        state.AddScore(mode, 3);
        Assert.Equal(3, state.CurrentScore(mode));
        // The sum over the modes is 3 only if the points reached no other mode.
        Assert.Equal(3, ModeTable.All.Sum(m => state.CurrentScore(m.Mode)));
    }

    [Fact]
    public void AValueOutsideTheModesScoresNothing()
    {
        var state = new GameVariables();
        // The casts give values that no mode has. Writes with them, or with null, are dropped
        // without an exception, and reads give 0.
        state.AddScore((GameModes)7, 5);
        state.AddScore(null, 5);
        state.SetBestScore((GameModes)(-1), 9);

        Assert.Equal(0, state.CurrentScore((GameModes)7));
        Assert.Equal(0, state.BestScore((GameModes)(-1)));
        // The real modes are checked too, so stray points cannot have fallen to one of them as a
        // default.
        Assert.All(ModeTable.All, m => Assert.Equal((0, 0), (state.CurrentScore(m.Mode), state.BestScore(m.Mode))));
    }
}

/*
 * Tests the main menu scene and what carries over when scenes change: the background arrows, the
 * fader and the idle demo. A test seeds the key-value store first, because the background index is
 * read and wrapped while the world starts, then loads a scene and steps frames. Results are read
 * from three places that must agree: the game variables, the store and the texture on the
 * backdrop's material. The demo tests let idle time run out, so a game scene loads by itself and
 * later gives way to the menu, scene 1.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public class MainMenuTests
{
    private static HeadlessHost Menu(Action<KeyValueStore>? seedStore = null)
    {
        var host = GameHost.Scene(1, seedStore: seedStore);
        host.Step(3);
        return host;
    }

    private static Texture2D Shown(HeadlessHost host) => DojoBackdrop.Of(host.World).Material.MainTexture!;

    /// <summary>
    /// Two wraps can apply, one to the stored value at start-up and one to the step. With 4
    /// backgrounds, a stored 7 becomes 3 and the next arrow gives 0; a stored -1 becomes 3 and the
    /// previous arrow gives 2.
    /// </summary>
    [Theory]
    [InlineData(3, true, 0)]
    [InlineData(0, false, 3)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 1)]
    [InlineData(7, true, 0)]
    [InlineData(-1, false, 2)]
    public void TheArrowsStepTheBackgroundWithWrapAndKeepIt(int stored, bool next, int expected)
    {
        var host = Menu(s => s.SetInt(Tags.BackgroundKey, stored));
        // The rows above are worked out for a list of four, so a changed list fails here first.
        Assert.Equal(4, BackgroundArt.All.Length);

        Buttons.Click(host, host.World.Find(next ? "NextBackground" : "PreviousBackground")!);

        Assert.Equal(expected, host.Variables().dojoBGNum);
        Assert.Equal(expected, host.World.Store.GetInt(Tags.BackgroundKey));
        Assert.Same(BackgroundArt.All[expected], Shown(host));

        // Every scene shows it, and the next run starts on it.
        host.Load(GameHost.Relax);
        Assert.Same(BackgroundArt.All[expected], host.World.FindWithTag(Tags.DojoChnager)!.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture);
        var store = host.World.Store;
        // A second world on the same store stands for the next run. It is composed but loads no
        // scene, so the backdrop must get its texture from the stored index alone.
        var again = HeadlessHost.ForTests(GameBuildList.Create());
        again.World.Store = store;
        GameComposition.Compose(again.World);
        Assert.Same(BackgroundArt.All[expected], Shown(again));
    }

    /// <summary>
    /// Negative values wrap upwards: -6 leaves -2 after division by 4, and adding 4 gives 2. The
    /// wrapped index also replaces the stored one, so the store ends up within 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    [InlineData(7, 3)]
    [InlineData(-1, 3)]
    [InlineData(-6, 2)]
    public void AStoredBackgroundOutsideTheListWrapsIntoItAtStartUpAndIsStored(int stored, int shown)
    {
        var host = GameHost.Create(seedStore: s => s.SetInt(Tags.BackgroundKey, stored)).Load(0);

        Assert.Equal(shown, host.Variables().dojoBGNum);
        Assert.Equal(shown, host.World.Store.GetInt(Tags.BackgroundKey));
        Assert.Same(BackgroundArt.All[shown], host.World.FindWithTag(Tags.DojoChnager)!.GetComponent<MeshRenderer>()!.SharedMaterial.MainTexture);
    }

    [Fact]
    public void InTheStartSceneTheArrowsChangeNothing()
    {
        var host = GameHost.Create(seedStore: s => s.SetInt(Tags.BackgroundKey, 1)).Load(0);
        host.Step(2);
        // The arrows and the background list are added by hand here. The stored 1 has a neighbour
        // on both sides, so a step in either direction that took effect without the other would
        // show.
        var selector = host.World.CreateObject("Arrows").AddComponent<UIDojoSelector>();
        host.World.CreateObject("Selector").AddComponent<SelectDojoBackground>().bgToUse = BackgroundArt.All;
        host.Step();

        selector.RunChangeNext();
        selector.RunChangePrevious();

        Assert.Equal(1, host.Variables().dojoBGNum);
        Assert.Equal(1, host.World.Store.GetInt(Tags.BackgroundKey));
    }

    [Fact]
    public void ASceneChangeLeavesNothingOfTheOldSceneActingButTheFadersOwnCalls()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        // The old objects are kept in locals because the lookups return null once their scene is
        // gone, and IsDestroyed can only be read through a reference.
        var oldMenu = host.Menu();
        var oldRound = host.Controller();
        // Proves that a repeating call is pending before the change; without this, the later check
        // that none is left could pass for nothing.
        Assert.True(oldMenu.IsInvoking(nameof(SettingsAndPauseMenu.ORU_SlowUpdate)));
        oldMenu.TheGameIsResetting();
        var fader = host.Fader();

        fader.FadeAndLoadMainMenu();
        // Long enough for the cover to close and the menu to load, yet short of the uncover, which
        // the checks below still expect to be pending.
        host.StepSeconds(1.2f);

        Assert.Equal(1, host.World.Scenes.ActiveIndex);
        Assert.True(oldMenu.IsDestroyed);
        Assert.True(oldRound.IsDestroyed);
        Assert.Null(SettingsAndPauseMenu.Of(host.World));
        Assert.Null(host.Controller());
        Assert.False(oldMenu.IsInvoking());
        Assert.Empty(host.World.FindAllWithTag(Tags.gameControllerTag));

        // Only the fader's own uncover is still pending, and it still happens.
        Assert.True(fader.IsInvoking(nameof(ScreenFaderSingleton.FadeIn)));
        Assert.True(fader.IsCovering);
        host.StepSeconds(2f);
        Assert.False(fader.IsCovering);
        // The same fader instance outlives the scene change; a new one would have lost the pending
        // uncover.
        Assert.Same(fader, ScreenFaderSingleton.Of(host.World));
    }

    /// <summary>
    /// The saved bests are seeded with 1, low enough that a demo score written to the store would
    /// be likely to replace them.
    /// </summary>
    [Fact]
    public void AfterThirtySecondsIdleADemoPlaysAndAMouseMoveBringsTheMenuBackWithNothingEarned()
    {
        var host = Menu(s =>
        {
            s.SetInt(Tags.highestArcadeScore, 1);
            s.SetInt(Tags.highestClassicScore, 1);
            s.SetInt(Tags.highestRelaxScore, 1);
        });
        var attract = host.World.FindObjectOfType<AttractMode>()!;
        host.StepSeconds(29f);
        Assert.False(AttractMode.DemoIsOn(host.World));
        host.UseScriptedInput().MoveTo(new System.Numerics.Vector2(400f, 300f));
        host.PlayInput();
        // The move comes after 29 idle seconds and must restart the count, so the demo needs the
        // full wait again.
        Assert.True(attract.IdleTime < 0.1f);

        host.StepSeconds(31f);
        Assert.True(AttractMode.DemoIsOn(host.World));
        host.StepSeconds(1.5f);
        // Indices 2 to 4 are the game scenes; the test accepts whichever mode the demo picks.
        Assert.InRange(host.World.Scenes.ActiveIndex, 2, 4);
        Assert.NotNull(host.World.FindObjectOfType<PlayerBot>());
        Assert.Equal("DEMO", host.World.Find("DemoLabel")!.GetComponent<Text>()!.Value);

        // The bot plays the round to its end; the demo goes back to the menu by itself.
        var experience = host.Variables().Experience;
        // The limit is 36,000 frames, so a bot that never finishes its round fails the test
        // instead of hanging it.
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveIndex == 1, 60 * 600));
        Assert.False(AttractMode.DemoIsOn(host.World));
        // A round really ended, so the unchanged numbers below are not just the result of a demo
        // cut short.
        Assert.True(GameHost.Stats(host).RoundsEnded >= 1);
        Assert.Equal(experience, host.Variables().Experience);
        Assert.All([Tags.highestArcadeScore, Tags.highestClassicScore, Tags.highestRelaxScore], key => Assert.Equal(1, host.World.Store.GetInt(key)));
        Assert.Equal(0, host.World.Store.GetInt(Tags.experience));
        var social = LocalSocialService.Of(host.World);
        Assert.Empty(social.Scores);
        Assert.Empty(social.Rounds);
        Assert.All(Achievements.All, a => Assert.Equal(0d, social.Progress(a.Id)));
    }

    [Fact]
    public void ADemoEndsAtTheFirstKeyOrMouseMoveOfThePlayer()
    {
        var host = Menu();
        // The scripted input is put in place before the demo starts, so that it is the player's
        // source when the bot takes over the pointer.
        var player = host.UseScriptedInput();
        // Shortens the idle wait to one second, so three seconds are enough for the demo to begin.
        host.World.FindObjectOfType<AttractMode>()!.idleSeconds = 1f;
        host.StepSeconds(3f);
        Assert.True(AttractMode.DemoIsOn(host.World));
        var demo = host.World.FindObjectOfType<DemoRound>()!;
        host.StepSeconds(2f);

        // The bot owns the pointer; the player's own mouse moving underneath is what counts.
        player.MoveTo(new System.Numerics.Vector2(900f, 500f));
        host.Step(2);
        Assert.True(demo.IsLeaving);
        // The demo counts as off as soon as it starts to leave, while the menu scene only becomes
        // active after the fade that follows.
        Assert.False(AttractMode.DemoIsOn(host.World));
        host.StepSeconds(1.2f);
        Assert.Equal(1, host.World.Scenes.ActiveIndex);
    }
}

/*
 * Tests the pause panel of the game scenes, from opening and closing it to its buttons, its
 * switches and its use as the end-of-round screen. Round prepares a scene whose scheduler launches
 * nothing more, and each test then drives the menu by key, by button click or by direct call. Two
 * things are checked side by side: the state, which changes at once (isPaused and the time scale),
 * and the slide, where step runs from 0 (closed) to 1 (open) over real time. That is why tests
 * wait about 0.7 s before they look at or click an open panel. At a round's end the panel comes in
 * with onlyMenuIsUp set and game time still running.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public class PauseMenuTests
{
    /// <summary>A game scene a few frames in, its scheduler held so only the test's input matters.</summary>
    private static HeadlessHost Round(int scene = GameHost.Arcade, Action<KeyValueStore>? seedStore = null)
    {
        var host = GameHost.Scene(scene, seedStore: seedStore);
        host.Step(3);
        host.Scheduler().timeBetweenLaunches = 1e9f;
        return host;
    }

    /// <summary>
    /// Drops Z, so that the panel's place can be compared as a plain screen point.
    /// </summary>
    private static Vector2 PanelPosition(HeadlessHost host) => new(host.Menu().pauseMenu!.Transform.Position.X, host.Menu().pauseMenu!.Transform.Position.Y);

    [Fact]
    public void EscapePausesAndTheSlideRunsOnRealTimeThenEscapeResumes()
    {
        var host = Round();
        var screen = Screen.Of(host.World);
        // Closed, the panel is centred across but a whole screen height below the bottom edge;
        // open, it sits at the middle of the screen.
        Assert.Equal(new Vector2(screen.Width / 2, -screen.Height), PanelPosition(host));

        host.TapKey(Key.Escape);
        Assert.True(host.Menu().isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.True(host.Menu().tintedColorBG!.ActiveSelf);
        Assert.False(ORUTouchSlicer.Of(host.World)!.Enabled);

        // Game time stands still, the panel moves all the same.
        var gameTime = host.World.Time.GameTime;
        host.StepSeconds(0.2f);
        // The wide range only asks that the slide is under way after 0.2 s, neither still at its
        // start nor already done.
        Assert.InRange(host.Menu().step, 0.3f, 0.8f);
        host.StepSeconds(0.5f);
        Assert.Equal(gameTime, host.World.Time.GameTime);
        Assert.Equal(1f, host.Menu().step);
        Assert.Equal(new Vector2(screen.Width / 2, screen.Height / 2), PanelPosition(host));
        Assert.False(host.Menu().pauseButton!.ActiveSelf);

        host.TapKey(Key.Escape);
        Assert.False(host.Menu().isPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.True(ORUTouchSlicer.Of(host.World)!.Enabled);
        // Resuming frees the time scale and the slicer at once, but the tint goes and the pause
        // button returns only with the slide back, hence the wait.
        host.StepSeconds(0.7f);
        Assert.Equal(0f, host.Menu().step);
        Assert.False(host.Menu().tintedColorBG!.ActiveSelf);
        Assert.True(host.Menu().pauseButton!.ActiveSelf);
        // Two presses of Escape count as one pause, since resuming is not counted.
        Assert.Equal(1, MenuStats.Of(host.World).Pauses);
    }

    /// <summary>
    /// Each press flips the state, so an odd number ends paused and an even number ends running.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void EscapeSpamEndsWhereTheLastPressLeftIt(int presses, bool paused)
    {
        var host = Round();
        var script = host.UseScriptedInput();
        for (var i = 0; i < presses; i++)
        {
            // The taps are only queued here and play back in a row, so later presses arrive while
            // the panel is still sliding and must turn it round.
            script.TapKey(Key.Escape);
        }

        host.PlayInput();
        host.StepSeconds(1f);

        Assert.Equal(paused, host.Menu().isPaused);
        // readyToMove holds the direction the panel is heading for, so it has to agree with
        // isPaused even after reversals in mid-slide.
        Assert.Equal(paused, host.Menu().readyToMove);
        Assert.Equal(paused ? 0f : 1f, host.World.Time.TimeScale);
        Assert.Equal(paused ? 1f : 0f, host.Menu().step);
    }

    [Fact]
    public void ThePauseButtonOpensThePanelAndResumingDuringAFreezeGivesTheFreezeItsSpeedBack()
    {
        var host = Round();
        var freeze = host.World.FindWithTag(Tags.freezeEffectGameObjectTag)!.GetComponent<FreezeEffect>()!;
        freeze.StartEffect();
        // The slowdown is in force only after the text has faded in; pausing earlier would not
        // test the restored speed.
        host.StepSeconds(freeze.textFadeInSpeed + 0.1f);
        Assert.Equal(FreezeEffect.SlowdownTimeScale, host.World.Time.TimeScale);

        Buttons.Click(host, host.Menu().pauseButton!);
        Assert.True(host.Menu().isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
        host.StepSeconds(0.7f);

        Buttons.Click(host, host.Menu().resumeButton!);
        Assert.False(host.Menu().isPaused);
        // Resuming must bring back the speed from before the pause. A fixed 1 would end the
        // slowdown early while the freeze still counts as in force.
        Assert.Equal(FreezeEffect.SlowdownTimeScale, host.World.Time.TimeScale);
        Assert.True(freeze.SlowdownInForce);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePanelFitsWhatItShowsWithoutAnEmptyBandOrAnEmptyButtonSlot(bool roundOver)
    {
        var host = Round(GameHost.Classic);
        if (roundOver)
        {
            // Three misses end a Classic round, and the panel follows after waitForMenuAtEnd; the
            // extra second lets the slide finish.
            host.Variables().FruitMissed = 3;
            host.StepSeconds(host.Controller().waitForMenuAtEnd + 1f);
        }
        else
        {
            host.TapKey(Key.Escape);
            host.StepSeconds(0.7f);
        }

        Rect At(string name) => host.World.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
        var panel = At(PauseMenuBuilder.PanelName);
        var title = host.Menu().titleText!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The panel shows different rows in its two uses: the score comes first after a round, the
        // level during a pause.
        var firstBelowTitle = roundOver ? At("ScoreLabel") : At("LevelLabel");
        var noAds = At("NoAdsSwitch");

        // What sits under the title follows it closely, and the panel still holds everything from the title to the last switch.
        var band = MathF.Max(title.Y, firstBelowTitle.Y) - MathF.Min(title.YMax, firstBelowTitle.YMax);
        // The band is the gap between the two rectangles, whichever is higher. A title from 700 to
        // 760 over a label from 650 to 690 gives 700 - 690 = 10, within the 24 allowed for a panel
        // 600 high. Overlapping rectangles give a negative number, so there is no lower limit.
        Assert.InRange(band, float.NegativeInfinity, 0.04f * panel.Height);
        foreach (var r in new[] { title, noAds })
        {
            Assert.InRange(r.Y, panel.Y, panel.YMax);
            Assert.InRange(r.YMax, panel.Y, panel.YMax);
        }

        // The big buttons shown are spread evenly about the panel's middle: SAVE REPLAY takes RESUME's place at the end.
        var shown = new[] { "ResumeButton", "SaveReplayButton", "RestartButton", "MainMenuButton" }
            .Where(n => host.World.Find(n) is { ActiveInHierarchy: true })
            .Select(n => At(n).X + (At(n).Width / 2f))
            .ToArray();
        // RESUME and SAVE REPLAY must not show together, and neither may leave its slot empty, so
        // three of the four names are active in both cases.
        Assert.Equal(3, shown.Length);
        Assert.Equal(panel.X + (panel.Width / 2f), shown.Average(), 1f);
    }

    [Fact]
    public void AtTheRoundsEndThePanelComesInWithoutPausingAndOnlyRestartOrMenuCloseIt()
    {
        // The old best of 3 lies below the round's 7, so this round has to end as a new best.
        var host = Round(GameHost.Classic, s => s.SetInt(Tags.highestClassicScore, 3));
        host.Variables().ClassicModeScore = 7;
        host.Variables().FruitMissed = 3;
        host.StepSeconds(host.Controller().waitForMenuAtEnd + 1f);

        Assert.True(host.Menu().onlyMenuIsUp);
        Assert.False(host.Menu().isPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.Equal(1f, host.Menu().step);
        Assert.Equal("THREE MISSES", host.Menu().titleText!.Value);
        Assert.False(host.Menu().resumeButton!.ActiveSelf);
        Assert.Equal("7", host.Menu().roundScoreText!.Value);
        Assert.Equal("7", host.Menu().roundBestText!.Value);
        Assert.True(host.Menu().RoundSetNewBest);
        Assert.True(host.Menu().newBestRoot!.ActiveInHierarchy);

        // The HUD's best no longer lags behind the round that beat it.
        Assert.Equal("7", host.Controller().classicHighestText!.Value);

        var gameTime = host.World.Time.GameTime;
        // Three ways to pause are tried on the finished round: the key, the menu's own call and a
        // lost focus. None may pause it or send the panel away, and game time has to go on.
        host.TapKey(Key.Escape);
        host.Menu().CallPauseAndMenu();
        host.Menu().PauseForFocusLoss();
        host.StepSeconds(0.5f);
        Assert.False(host.Menu().isPaused);
        Assert.True(host.Menu().readyToMove);
        Assert.True(host.World.Time.GameTime > gameTime);

        Buttons.Click(host, host.World.Find("RestartButton")!);
        Assert.False(host.Menu().onlyMenuIsUp);
        Assert.False(host.Menu().readyToMove);
        // These are read straight after the click, before the reload: the panel is already told to
        // close and the misses are cleared.
        Assert.True(host.Menu().theGameIsResetting);
        Assert.Equal(0, host.Variables().FruitMissed);
        host.StepSeconds(1.5f);
        Assert.Equal(GameHost.Classic, host.World.Scenes.ActiveIndex);
        Assert.Equal(0, host.Variables().ClassicModeScore);
        // The reload clears the round's score but keeps the best, both in memory and in the store.
        Assert.Equal(7, host.Variables().ClassicModeHighestScore);
        Assert.Equal(7, host.World.Store.GetInt(Tags.highestClassicScore));
    }

    [Fact]
    public void ARoundBelowTheBestShowsTheOldBestWithoutCelebrating()
    {
        // The reverse case: 5 points against a stored 20, so the best stays and the new-best sign
        // remains hidden.
        var host = Round(GameHost.Classic, s => s.SetInt(Tags.highestClassicScore, 20));
        host.Variables().ClassicModeScore = 5;
        host.Variables().FruitMissed = 3;
        host.StepSeconds(host.Controller().waitForMenuAtEnd + 1f);

        Assert.Equal("5", host.Menu().roundScoreText!.Value);
        Assert.Equal("20", host.Menu().roundBestText!.Value);
        Assert.False(host.Menu().RoundSetNewBest);
        Assert.False(host.Menu().newBestRoot!.ActiveInHierarchy);
    }

    /// <summary>
    /// The panel is opened by the key or by the menu's own call; the restart has to behave the same
    /// after both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RestartPressedTwiceReloadsOnceAndEscapeWithinTheGuardNeverLeavesTheRoundStopped(bool pausedByEscape)
    {
        var host = Round(GameHost.Arcade);
        host.Variables().ArcadeModeScore = 12;
        host.Variables().Experience = 300;
        if (pausedByEscape)
        {
            host.TapKey(Key.Escape);
            host.StepSeconds(0.7f);
        }
        else
        {
            host.Menu().CallPauseAndMenu();
            host.StepSeconds(0.7f);
        }

        // Taken before the first press, so that two presses can be shown to cause exactly one
        // load.
        var loads = host.World.Scenes.LoadCount;
        host.Menu().FaderReloadLevel();
        host.StepSeconds(0.3f);
        // This second press falls inside the fade of the first, before the scene has reloaded.
        host.Menu().FaderReloadLevel();
        Assert.False(host.Menu().readyToMove);
        // Escape during the restart must not pause: a time scale of 0 here could carry over into
        // the new round.
        host.TapKey(Key.Escape);
        Assert.False(host.Menu().isPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);

        host.StepSeconds(2.5f);
        Assert.Equal(loads + 1, host.World.Scenes.LoadCount);
        Assert.Equal(GameHost.Arcade, host.World.Scenes.ActiveIndex);
        // The 12 points belong to the round and go; the 300 experience belongs to the player and
        // stays.
        Assert.Equal(0, host.Variables().ArcadeModeScore);
        Assert.Equal(300, host.Variables().Experience);
        Assert.Equal(1f, host.World.Time.TimeScale);
        Assert.False(host.Menu().isPaused);

        // The new scene's panel is its own: closed, unlocked, and Escape works again.
        host.TapKey(Key.Escape);
        Assert.True(host.Menu().isPaused);
    }

    [Fact]
    public void MutingWritesTheStoreAndSetsTheSliderBothWays()
    {
        var host = Round();
        var music = host.Menu().musicASource!;
        // The menu must hold the scene's tagged music source itself, or the switch would mute
        // something that is not playing.
        Assert.Same(music.SceneObject, host.World.FindWithTag(Tags.GameMusicAudio));
        Assert.Same(music.Clip, MenuSounds.Shared.Music);
        Assert.False(music.Mute);

        // The switch reads MUSIC: on while it plays.
        Assert.Equal(1f, host.Menu().musicOnOffSlider!.Value);

        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);
        Buttons.Click(host, host.World.Find("MusicSwitch")!);
        // The two values run opposite ways: muted is 1 in the store but 0 on the switch, which
        // shows whether music is on.
        Assert.Equal(1, host.World.Store.GetInt(Tags.MutedAudioKey));
        Assert.Equal(0f, host.Menu().musicOnOffSlider!.Value);
        Assert.True(music.Mute);

        // Calling the method directly flips the same state back, so the click and the call must
        // share one path through store, switch and source.
        host.Menu().MuteAudio();
        Assert.Equal(0, host.World.Store.GetInt(Tags.MutedAudioKey));
        Assert.Equal(1f, host.Menu().musicOnOffSlider!.Value);
        Assert.False(music.Mute);
    }

    [Fact]
    public void AStoredMuteStartsTheMusicMutedInTheNextSceneAndTheMenu()
    {
        var host = Round(seedStore: s => s.SetInt(Tags.MutedAudioKey, 1));
        Assert.True(host.Menu().musicASource!.Mute);
        Assert.Equal(0f, host.Menu().musicOnOffSlider!.Value);

        host.Menu().MuteAudio();
        // Unmuting has to reach the next scene as well: the menu's music source starts from the
        // changed setting, not from the one seeded at the start.
        host.Load(1);
        Assert.False(host.World.FindWithTag(Tags.GameMusicAudio)!.GetComponent<AudioSource>()!.Mute);
    }

    [Fact]
    public void LosingTheFocusPausesARunningRoundAndComingBackDoesNotResume()
    {
        var host = Round();
        var screen = Screen.Of(host.World);
        screen.SetFocus(false);
        // The lost focus is acted on during a frame, so one step is needed before the pause can be
        // seen.
        host.Step();
        Assert.True(host.Menu().isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);

        screen.SetFocus(true);
        host.StepSeconds(1f);
        Assert.True(host.Menu().isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);

        // Already paused: another loss leaves it so, it does not flip it back.
        screen.SetFocus(false);
        host.Step();
        // Losing focus may only pause. If it toggled like Escape, this second loss would set the
        // round running with nobody at the window.
        Assert.True(host.Menu().isPaused);
    }

    [Fact]
    public void ReducedMotionIsKeptAndStopsShakeAndFringe()
    {
        var host = Round();
        var cam = Camera.Main(host.World)!;
        var shake = cam.GetComponent<SimpleCameraShake>()!;
        var fringe = cam.GetComponent<ChromaticAberration>()!;
        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);
        Buttons.Click(host, host.World.Find("ReducedMotionSwitch")!);
        Assert.Equal(1, host.World.Store.GetInt(ReducedMotion.Key));
        host.Menu().CallPauseAndMenu();

        // The position is read just before the effects start. After ten frames it must be exactly
        // equal, so even a small shake would fail.
        var at = cam.Transform.Position;
        shake.StartShake();
        fringe.StartAberration();
        host.Step(10);
        Assert.Equal(at, cam.Transform.Position);
        Assert.True(fringe.IsIdentity);

        // A new run reads it back.
        var again = GameHost.Create(seedStore: s => s.SetInt(ReducedMotion.Key, 1));
        // No scene is loaded in this world; the setting must come from the store alone.
        Assert.True(ReducedMotion.Of(again.World).IsOn);
        _ = again;
    }

    [Fact]
    public void PThePopupPausesAndResumesAndItsHomeLoadsTheMenuAtOnce()
    {
        var host = Round();
        var popup = host.World.FindObjectOfType<Menu>()!;
        host.TapKey(Key.P);
        Assert.True(popup.IsOpen);
        Assert.Equal(0f, host.World.Time.TimeScale);

        // Escape does not stack a second pause on the popup's.
        host.TapKey(Key.Escape);
        // The popup already holds the time scale at 0, and it has its own open state, separate
        // from the panel's isPaused.
        Assert.False(host.Menu().isPaused);

        host.TapKey(Key.P);
        Assert.False(popup.IsOpen);
        Assert.Equal(1f, host.World.Time.TimeScale);

        host.TapKey(Key.P);
        Buttons.Click(host, popup.btHome!.SceneObject);
        // No time is stepped after the click, so the load cannot be waiting for a fade. The time
        // scale has to be 1 again too, or the menu would start frozen.
        Assert.Equal(1, host.World.Scenes.ActiveIndex);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    /// <summary>
    /// Each row names the one result its button may have: a link, the leaderboard or the rate
    /// popup. The other two are checked as absent, so a button wired to the wrong service fails.
    /// </summary>
    [Theory]
    [InlineData("MoreGamesButton", MyConstant.linkMoreGame, false, false)]
    [InlineData("LeaderboardButton", null, true, false)]
    [InlineData("PanelRateButton", null, false, true)]
    [InlineData("ShareButton", MyConstant.linkShareApp, false, false)]
    public void ThePanelsOutwardButtonsReachTheirServices(string button, string? link, bool leaderboard, bool ratePopup)
    {
        var host = Round();
        var opener = new RecordingLinkOpener();
        // The recording opener is registered before any click, so that links end up in its list
        // for the check.
        host.World.Services.Set<ILinkOpener>(opener);
        host.Menu().CallPauseAndMenu();
        host.StepSeconds(0.7f);

        Buttons.Click(host, host.World.Find(button)!);
        host.Step(2);

        Assert.Equal(link is null ? [] : [link], opener.Opened);
        // A leaderboard screen that is missing and one that exists but is closed both count as not
        // open.
        Assert.Equal(leaderboard, host.World.FindObjectOfType<LeaderboardScreen>() is { IsOpen: true });
        Assert.Equal(ratePopup, host.World.FindObjectOfType<Popup>() is not null);

        // None of them resumes the game behind the panel.
        Assert.True(host.Menu().isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
    }

    [Fact]
    public void TheMainMenusLeaderboardButtonOpensTheLeaderboards()
    {
        // The main menu has a button of the same name as the panel's; here it is clicked with no
        // round and no pause behind it.
        var host = GameHost.Scene(1);
        host.Step(3);

        Buttons.Click(host, host.World.Find("LeaderboardButton")!);
        host.Step(2);

        Assert.True(host.World.FindObjectOfType<LeaderboardScreen>()!.IsOpen);
    }
}

/*
 * Follows the rate popup from the choice of its language to its closing. The language tests ask
 * the index lookup and the text table directly, while the others compose a world, load a scene and
 * open the popup through PopupManager, the panel's button or the end of a round. Most hosts come
 * from the private Host method, which puts device language, run settings and stored values in
 * place before the game is composed. Objects appear and go as frames pass, so most tests step the
 * host between an action and its check.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Services;

/// <summary>The rate popup and its language, in the real game scenes.</summary>
public sealed class RatePopupTests
{
    /// <summary>
    /// Index 3 is shared: English, Unknown, Swedish, Hindi and Malay all get it. Plain Chinese
    /// gives 0, yet its simplified and traditional variants also give 3.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, 0)]
    [InlineData(SystemLanguage.ChineseSimplified, 3)]
    [InlineData(SystemLanguage.ChineseTraditional, 3)]
    [InlineData(SystemLanguage.Danish, 1)]
    [InlineData(SystemLanguage.English, 3)]
    [InlineData(SystemLanguage.German, 5)]
    [InlineData(SystemLanguage.Hindi, 3)]
    [InlineData(SystemLanguage.Malay, 3)]
    [InlineData(SystemLanguage.Japanese, 9)]
    [InlineData(SystemLanguage.Norwegian, 12)]
    [InlineData(SystemLanguage.Swedish, 3)]
    [InlineData(SystemLanguage.Thai, 16)]
    [InlineData(SystemLanguage.Vietnamese, 18)]
    [InlineData(SystemLanguage.Unknown, 3)]
    public void TheSystemLanguagePicksItsIndex(SystemLanguage language, int index)
    {
        Assert.Equal(index, PopupLanguages.IndexFor(language));
    }

    [Fact]
    public void HindiAndMalayAreNeverChosenFromTheSystemLanguage()
    {
        // Runs each value of the enum through the lookup and keeps the distinct results.
        // Vietnamese gives 18 above, and the indices 0 to 18 without 6 and 11 are 17. Hindi's
        // index 6 can still be had by asking for "hi", as a later test does.
        var chosen = Enum.GetValues<SystemLanguage>().Select(PopupLanguages.IndexFor).ToHashSet();

        Assert.DoesNotContain(6, chosen);
        Assert.DoesNotContain(11, chosen);
        Assert.Equal(17, chosen.Count);
    }

    [Fact]
    public void EveryLanguageOfTheTableHasItsOwnRateText()
    {
        var manager = new LocalizationManager();
        PopupSetup.LoadTexts(manager);
        var texts = new HashSet<string>();
        foreach (var code in PopupLanguages.Codes)
        {
            // The code is passed as the message, so a failure names the language that could not be
            // loaded.
            Assert.True(manager.ChangeLanguage(code), code);
            var text = manager.GetTextValue(TextRatePopup.TextKey);
            Assert.Contains("Pulp", text, StringComparison.Ordinal);
            // Add returns false for a text already in the set, so a translation copied from
            // another language fails here under its own code.
            Assert.True(texts.Add(text), $"{code} repeats another language's text");
        }
    }

    /// <summary>
    /// The asked language wins over the device's: a German device asked for "th" gets 16, not 5. A
    /// region is accepted, so "ja-JP" gives 9 as Japanese does. "sv" has no texts and ends at 3,
    /// the English text, not at the device's German.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.German, null, 5, "Gefällt dir Pulp?")]
    [InlineData(SystemLanguage.Swedish, null, 3, "Enjoying Pulp?")]
    [InlineData(SystemLanguage.German, "th", 16, "ชอบเล่น Pulp ไหม?")]
    [InlineData(SystemLanguage.English, "hi", 6, "क्या आपको Pulp पसंद है?")]
    [InlineData(SystemLanguage.German, "ja-JP", 9, "Pulpを楽しんでいますか？")]
    [InlineData(SystemLanguage.German, "sv", 3, "Enjoying Pulp?")]
    public void EveryStartStoresTheLanguageAndThePopupSpeaksIt(SystemLanguage device, string? asked, int index, string firstLine)
    {
        // The store starts with 11, which no row expects, so a right index below proves that the
        // start overwrote the old value and did not read its language from it.
        var host = Host(device, asked, store => store.SetInt(MyConstant.Key_Language, 11));
        host.Load(GameHost.Classic);
        host.Step();

        Assert.Equal(index, host.World.Store.GetInt(MyConstant.Key_Language));
        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step(2);

        var popup = Assert.Single(host.World.FindObjectsOfType<TextRatePopup>());
        // The shown text carries break marks for line wrapping, so they are stripped before the
        // first line is compared.
        Assert.Equal(firstLine, Texts.BreakMarks.Strip(popup.text!.Value.Split('\n')[0]));
        // Both directions are checked: the warning must be logged for "sv" and must be absent for
        // the other rows.
        Assert.Equal(asked == "sv", host.World.Log.Contains(LogLevel.Warning, "no texts in 'sv'"));
    }

    [Fact]
    public void EachPopupLaysItsOwnBackgroundJustBehindItAndClosingOneLeavesTheOther()
    {
        var host = Host(SystemLanguage.English);
        host.Load(GameHost.Arcade);
        host.Step();

        // Two popups are opened without closing the first, so that a background shared between
        // them would show up below.
        PopupManager.Of(host.World)!.OpenRatePopup();
        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step();
        var popups = host.World.FindObjectsOfType<Popup>();
        Assert.Equal(2, popups.Count);
        foreach (var popup in popups)
        {
            var background = popup.m_background!;
            Assert.Equal(Popup.BackgroundName, background.Name);
            Assert.Same(popup.Transform.Parent, background.Transform.Parent);
            // The background is the sibling directly before its popup. With two popups open the
            // children therefore run background, popup, background, popup, and the second
            // background also covers the first popup.
            Assert.Equal(popup.Transform.SiblingIndex - 1, background.Transform.SiblingIndex);
            var image = background.GetComponent<Image>()!;
            Assert.Equal(new Color(10 / 255f, 10 / 255f, 10 / 255f, 1f), image.Sprite!.Texture.GetPixel(0, 0));
            // As a raycast target the background takes the clicks that miss the window, so they do
            // not fall through to what lies behind it.
            Assert.True(image.RaycastTarget);
        }

        Assert.NotSame(popups[0].m_background, popups[1].m_background);
        Assert.Equal(2, PopupStats.Of(host.World).RatePopups);

        // Held before the first popup closes, so the check afterwards is on this very object and
        // not on one looked up again.
        var kept = popups[1].m_background!;
        popups[0].Close();
        host.Step();

        Assert.True(popups[0].SceneObject.IsDestroyed);
        Assert.True(popups[0].m_background!.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Single(host.World.FindObjectsOfType<Popup>());
    }

    [Theory]
    [InlineData(nameof(Popup.Rate), true)]
    [InlineData(nameof(Popup.Share), false)]
    [InlineData(nameof(Popup.VideoAds), false)]
    [InlineData(nameof(Popup.Close), false)]
    public void EveryWindowActionClosesAndOnlyRateOpensALink(string action, bool opensLink)
    {
        var host = Host(SystemLanguage.English);
        var opener = new RecordingLinkOpener();
        // Set after Host has composed the world, so this opener is the one in place when the
        // action runs, and the links land in its list.
        host.World.Services.Set<ILinkOpener>(opener);
        host.Load(GameHost.Relax);
        host.Step();
        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step();

        var popup = host.World.FindObjectOfType<Popup>()!;
        // GetMethod finds public methods, and null means no arguments, so the four actions must
        // stay public, parameterless and without overloads. The nameof in the rows makes a rename
        // break the build instead of this lookup.
        typeof(Popup).GetMethod(action)!.Invoke(popup, null);
        host.Step();

        Assert.Empty(host.World.FindObjectsOfType<Popup>());
        // The background is a sibling of the popup and not its child, so destroying the popup
        // alone would leave it behind; it has to be searched for by name.
        Assert.DoesNotContain(host.World.FindObjectsOfType<Image>(), i => i.SceneObject.Name == Popup.BackgroundName);
        Assert.Equal(opensLink ? [MyConstant.linkRate] : [], opener.Opened);
    }

    [Fact]
    public void TheRateButtonClickedWithTheMouseOpensTheStorePage()
    {
        var host = Host(SystemLanguage.English);
        var opener = new RecordingLinkOpener();
        host.World.Services.Set<ILinkOpener>(opener);
        host.UseScriptedInput();
        host.Load(GameHost.Classic);
        host.Step();
        PopupManager.Of(host.World)!.OpenRatePopup();
        // Thirty frames bring the window to full size, as the paused panel test below checks, so
        // the click meets the button where it comes to rest.
        host.Step(30);

        Buttons.Click(host, host.World.Find(RatePopupTemplate.RateButtonName)!);
        host.Step();

        Assert.Equal([MyConstant.linkRate], opener.Opened);
        Assert.Null(host.World.FindObjectOfType<Popup>());
    }

    [Fact]
    public void AClosedPopupNoLongerHearsLanguageChanges()
    {
        var host = Host(SystemLanguage.German);
        host.Load(GameHost.Classic);
        host.Step();
        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step();
        var text = host.World.FindObjectOfType<TextRatePopup>()!;
        // Taken while the popup is open, to compare with after the language has changed.
        var german = text.text!.Value;

        host.World.FindObjectOfType<Popup>()!.Close();
        host.Step();
        LocalizationManager.Of(host.World).ChangeLanguage("fr");

        // The text component is read after its popup has gone. It must still hold the German text,
        // while the next line proves that the manager really switched to French.
        Assert.Equal(german, text.text.Value);
        Assert.StartsWith("Vous aimez Pulp", LocalizationManager.Of(host.World).GetTextValue(TextRatePopup.TextKey), StringComparison.Ordinal);
    }

    [Fact]
    public void InASceneNamedTestThePopupOpensAtHalfSize()
    {
        // The scene holds nothing but a canvas under the fallback name, so the popup has to be
        // placed without the game's menu canvas.
        var list = new BuildList().Add("test", world => UiKit.Canvas(world, PopupOpener.FallbackCanvasName, 0));
        var host = HeadlessHost.ForTests(list);
        GameComposition.Compose(host.World);
        host.Load("test");
        host.Step();

        PopupManager.Of(host.World)!.OpenRatePopup();
        host.Step();

        var popup = host.World.FindObjectOfType<Popup>()!;
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 1f), popup.Transform.LocalScale);
        Assert.Equal(PopupOpener.FallbackCanvasName, popup.Transform.Parent!.SceneObject.Name);
    }

    /// <summary>
    /// A draw of 2 opens the popup. 0 and 7 are the ends of a draw among eight values, and neither
    /// opens it.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    [InlineData(7, false)]
    public void TwoSecondsAfterARoundEndsTheRatePopupOpensOnOneDrawInEight(int draw, bool opens)
    {
        var random = new ScriptedRandom(new SeededRandom(3));
        var host = GameHost.Scene(GameHost.Classic, random);
        host.Step();
        // Three missed fruits end a Classic round on the next frame, which starts the delay.
        host.Variables().FruitMissed = 3;
        host.Step();
        Assert.False(host.Controller().gameIsRunning);

        host.StepSeconds(GameController.RatePopupDelay - 0.1f);
        Assert.Null(host.World.FindObjectOfType<Popup>());
        // Enqueued just before the delay runs out, so that random draws made earlier in the wait
        // do not use it up. The 0.2 seconds that follow pass the delay by about 0.1.
        random.Enqueue(draw);
        host.StepSeconds(0.2f);

        Assert.Equal(opens, host.World.FindObjectOfType<Popup>() is not null);
        Assert.Equal(opens ? 1 : 0, PopupStats.Of(host.World).RatePopups);
    }

    [Theory]
    [InlineData("toast")]
    [InlineData("sliding panel")]
    public void TheRatePopupOfARoundsEndWaitsForAToastOrASlidingPanel(string busy)
    {
        var random = new ScriptedRandom(new SeededRandom(3));
        var host = GameHost.Scene(GameHost.Classic, random);
        host.Step();
        host.Variables().FruitMissed = 3;
        host.Step();
        var toast = host.World.FindObjectOfType<AchievementToast>()!;
        var panel = host.Menu();
        host.StepSeconds(GameController.RatePopupDelay - 0.1f);
        // Either case begins 0.1 seconds before the popup is due, so the game is busy at the
        // moment of the draw.
        if (busy == "toast")
        {
            toast.Show(Achievements.All[0]);
        }
        else
        {
            // Flipping readyToMove with the step at halfway sets the panel sliding again.
            panel.step = 0.5f;
            panel.readyToMove = !panel.readyToMove;
        }

        // The draw is the lucky one, so only the toast or the panel can be what holds the popup
        // back.
        random.Enqueue(GameController.RatePopupLuckyDraw);
        host.StepSeconds(0.2f);
        Assert.Null(host.World.FindObjectOfType<Popup>());

        // The end panel comes in over the toast: the toast waits out of sight for it to go, and the
        // popup opens once neither a toast is in sight nor a panel moves, never before.
        var frames = (int)(60 * ((2 * AchievementToast.SlideSeconds) + AchievementToast.HoldSeconds + 2f));
        // The limit is the toast's two slides and its hold plus two spare seconds, at 60 frames a
        // second. The loop ends early at the first frame with a popup.
        for (var i = 0; i < frames && host.World.FindObjectOfType<Popup>() is null; i++)
        {
            // Read before the step, because the frame that opens the popup may itself change what
            // is in sight or moving.
            var calm = !toast.InSight && !panel.IsSliding;
            host.Step();
            Assert.True(calm || host.World.FindObjectOfType<Popup>() is null, $"frame {i}: the popup opened over a toast in sight or a sliding panel");
        }

        Assert.False(toast.InSight || panel.IsSliding);
        Assert.NotNull(host.World.FindObjectOfType<Popup>());
        Assert.Equal(1, PopupStats.Of(host.World).RatePopups);
    }

    [Fact]
    public void ThePanelsRateButtonOpensThePopupAtOnceOnTheMenuCanvasAndItOpensWhilePaused()
    {
        var host = Host(SystemLanguage.Japanese);
        host.Load(GameHost.Arcade);
        host.Step();
        host.Menu().CallPauseAndMenu();
        host.Step(5);
        Assert.Equal(0f, host.World.Time.TimeScale);

        // Pressed directly and checked without stepping a frame: from the panel there is neither a
        // delay nor a draw.
        host.World.Find("PanelRateButton")!.GetComponent<Button>()!.Press();

        var popup = host.World.FindObjectOfType<Popup>()!;
        Assert.Equal(PopupOpener.MenuCanvasName, popup.Transform.Parent!.SceneObject.Name);
        // As the last child of the canvas the popup is drawn over the panel.
        Assert.Equal(popup.Transform.Parent.ChildCount - 1, popup.Transform.SiblingIndex);
        var window = popup.Transform.Find(RatePopupTemplate.WindowName)!;
        var group = window.SceneObject.GetComponent<CanvasGroup>()!;
        // The time scale is 0 here, so the opening animation reaches its end only if it does not
        // run on scaled time.
        host.Step(30);
        var state = popup.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0);
        Assert.True(state.IsName("Open"));
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1f, window.LocalScale.X, 3);
        Assert.StartsWith("Pulpを楽しんでいますか", Texts.BreakMarks.Strip(popup.GetComponent<TextRatePopup>()!.text!.Value), StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds a host with a chosen device language, an optional asked language and an optional
    /// seeded store. All of them are set before Compose, since the language is picked and stored as
    /// the game starts. Log entries are kept so that a test can search them. The caller still has
    /// to load a scene.
    /// </summary>
    private static HeadlessHost Host(SystemLanguage device, string? asked = null, Action<KeyValueStore>? seedStore = null)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create());
        host.World.Log.KeepEntries = true;
        host.World.Services.Set(new DeviceLanguage(device));
        host.World.Services.Set(new RunControl { Language = asked });
        seedStore?.Invoke(host.World.Store);
        GameComposition.Compose(host.World);
        return host;
    }
}

/*
 * Runs the composed game in a chosen language and compares the words on its screens with the
 * tables in GameTexts. Host builds each world with a fixed device language, an optional language
 * for the run and an optional store; passing one world's store to another plays the part of the
 * next run. AssertAllTranslated is the shared sweep over the interface's texts, called after each
 * change of screen or language. The remaining tests cover texts of scenes that have gone and the
 * word drawn over a power-up's sprite.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Texts;

/// <summary>A run in another language: every screen's words come from its table, and a new choice changes them all at once.</summary>
public sealed class LanguageRunTests
{
    [Theory]
    [InlineData("de")]
    [InlineData("th")]
    [InlineData("ja")]
    [InlineData("ru")]
    [InlineData("zh-CN")]
    [InlineData("hi")]
    public void EveryScreenOfARunShowsItsTextsTranslated(string code)
    {
        var host = Host(code);
        var texts = GameTexts.Of(host.World);
        // A short code finds its full entry, as "th" does "th-TH", so the language is compared
        // with the list's own code.
        var index = PopupLanguages.IndexForCode(code)!.Value;
        Assert.Equal(PopupLanguages.Codes[index], texts.Language);

        // Scene 2 comes last because the steps after the loop pause that Classic round and then
        // end it.
        foreach (var scene in new[] { "0", "1", "test", "3", "4", "2" })
        {
            host.Load(scene);
            host.Step(3);
            AssertAllTranslated(host, texts, index);
        }

        // The panel, the leaderboard, a toast and a round's end, all in the language.
        host.Menu().CallPauseAndMenu();
        host.Step(2);
        Assert.Equal(texts.Table(index)[TextKeys.Paused], host.Menu().titleText!.Value);
        host.World.FindObjectOfType<LeaderboardScreen>()!.ShowLeaderboards();
        host.World.FindObjectOfType<AchievementToast>()!.Show(Achievements.FirstCombo);
        host.Step(5);
        AssertAllTranslated(host, texts, index);
        host.World.FindObjectOfType<LeaderboardScreen>()!.Close();
        // The second call takes the pause back, so the round can run on to its end.
        host.Menu().CallPauseAndMenu();
        // Three misses end the round; the menu follows after waitForMenuAtEnd, and the extra
        // second leaves it time to appear.
        host.Variables().FruitMissed = 3;
        host.StepSeconds(host.Controller().waitForMenuAtEnd + 1f);
        Assert.Equal(texts.Table(index)[TextKeys.ThreeMisses], host.Menu().titleText!.Value);
        Assert.Equal(0, texts.MissingTexts);
        AssertAllTranslated(host, texts, index);
    }

    [Fact]
    public void ChoosingALanguageOnThePanelChangesEveryTextAtOnceAndIsKeptForTheNextRun()
    {
        // With no language asked for and nothing stored, the device's language decides, which Host
        // fixes as English.
        var host = Host(null);
        host.Load(GameHost.Classic);
        host.Step();
        host.Menu().CallPauseAndMenu();
        host.Step(2);
        var texts = GameTexts.Of(host.World);
        Assert.Equal("en", texts.Language);
        var row = host.World.Find("LanguageSwitch")!;

        // One press: the next language of the list, every text already in it in the same frame.
        row.GetComponent<Button>()!.Press();
        Assert.Equal("fr", texts.Language);
        Assert.Equal("PAUSE", host.Menu().titleText!.Value);
        Assert.Equal("Français", row.Transform.Find("Value")!.SceneObject.GetComponent<Text>()!.Value);
        AssertAllTranslated(host, texts, PopupLanguages.IndexForCode("fr")!.Value);
        // The choice is stored as an index into the list of codes, not as a code, so reordering
        // that list would change what a saved choice means.
        Assert.Equal(PopupLanguages.IndexForCode("fr"), host.World.Store.GetInt(MyConstant.Key_Language));

        // The next run starts in it, whatever the system's language; --language still wins.
        var store = host.World.Store;
        Assert.Equal("fr", GameTexts.Of(Host(null, store).World).Language);
        Assert.Equal("th-TH", GameTexts.Of(Host("th", store).World).Language);
    }

    [Fact]
    public void TextsOfUnloadedScenesAreLetGo()
    {
        var host = Host("de");
        host.Load(GameHost.Arcade);
        host.Step(2);
        var texts = GameTexts.Of(host.World);
        var once = texts.Following;
        for (var i = 0; i < 6; i++)
        {
            host.Load(i % 2 == 0 ? 1 : GameHost.Arcade);
            host.Step(2);
        }

        // The last of the six loads (i = 5) is Arcade again, so both counts are of the same scene.
        // Had the first been 100, the second could be 50 to 264, which leaves room for small
        // differences but not for texts piling up with each load.
        Assert.InRange(texts.Following, once / 2, (once * 2) + 64);

        // The texts of the scene now loaded still follow a change.
        var title = host.Menu().titleText!;
        Assert.Equal("PAUSE", title.Value);
        texts.Use(PopupLanguages.English);
        Assert.Equal("PAUSED", title.Value);
    }

    [Fact]
    public void APowerUpsWordShowsInTheLanguageOverItsSpriteAndAsFadedAsIt()
    {
        var host = Host("de");
        host.Load(GameHost.Arcade);
        host.Step();
        FreezeEffect.Of(host.World)!.StartEffect();
        // Twelve frames, 0.2 s, catch the sprite partway through its fade. Fully clear or opaque,
        // it could match a word that does not follow it at all.
        host.Step(12);

        var follower = host.World.FindObjectsOfType<WordOverSprite>().Single(f => f.SceneObject.Name == "FreezeText");
        var sprite = follower.source!;
        Assert.Equal("FROST!", follower.word!.Value);
        Assert.InRange(sprite.Color.A, 0.05f, 0.95f);
        // The fade steps after the frame's updates, so the word is at most a frame behind it.
        Assert.InRange(follower.word.Color.A, sprite.Color.A - 0.05f, sprite.Color.A);
        // Anchors are fractions of the parent's area, so these ranges mean the middle across and
        // anywhere but the edges in height.
        var anchor = follower.word.GetComponent<RectTransform>()!.AnchorMin;
        Assert.InRange(anchor.X, 0.4f, 0.6f);
        Assert.InRange(anchor.Y, 0.3f, 0.9f);
    }

    /// <summary>
    /// Each live text that needs translating must carry a LocalizedText whose key is in the current
    /// table, and must show that table's words.
    /// </summary>
    private static void AssertAllTranslated(HeadlessHost host, GameTexts texts, int index)
    {
        var english = texts.English;
        var table = texts.Table(index);
        // Every language is named in its own words, such as "Français", so a name on the language
        // switch is right whatever table is in use and is skipped below.
        var names = PopupLanguages.Codes.Select((_, i) => texts.Table(i)[TextKeys.LanguageName]).ToHashSet();
        foreach (var text in InterfaceSystem.Of(host.World).Texts)
        {
            if (text.IsDestroyed || !GameTexts.NeedsTranslation(text.Value) || names.Contains(text.Value))
            {
                continue;
            }

            var localized = text.GetComponent<LocalizedText>();
            Assert.True(localized is not null, $"'{text.Value}' on {text.SceneObject.Name} does not follow the language");
            Assert.True(table.ContainsKey(localized!.Key), $"{texts.Language} has no '{localized.Key}'");
            // A text with a placeholder is shown with its values filled in and would not equal the
            // raw table entry, so for those only the key is checked.
            if (!english[localized.Key].Contains('{', StringComparison.Ordinal))
            {
                Assert.Equal(table[localized.Key], text.Value);
            }
        }
    }

    /// <summary>
    /// The store and both language settings go in before Compose, because the texts already have
    /// their language when it returns, with no scene loaded. The fixed device language keeps
    /// results independent of the machine.
    /// </summary>
    private static HeadlessHost Host(string? language, KeyValueStore? store = null)
    {
        var host = HeadlessHost.ForTests(GameBuildList.Create());
        if (store is not null)
        {
            host.World.Store = store;
        }

        host.World.Services.Set(new DeviceLanguage(SystemLanguage.English));
        host.World.Services.Set(new RunControl { Language = language });
        GameComposition.Compose(host.World);
        return host;
    }
}

using Pulp.Engine;

namespace Pulp.Game.Tests.Interface;

/// <summary>
/// Every screen laid out at window sizes from the smallest to 4K, landscape and portrait, in
/// English, in German (the longest of the tables) and in a stand-in longer still, which stretches
/// every text, the tables' or not: no text may leave the window or overlap another (the layout
/// check every run makes for --stats).
/// </summary>
public sealed class ScreenLayoutTests
{
    public static TheoryData<int, int, string> Windows()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (640, 480), (640, 900), (1280, 720), (1600, 500), (1920, 1080), (3840, 2160), (1080, 1920) })
        {
            data.Add(w, h, "en");
            data.Add(w, h, "de");
            data.Add(w, h, StandIn.Long);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryScreenFitsTheWindowWithNoTextOverlapping(int width, int height, string language)
    {
        var host = GameHost.Create(ads: true, language: language == StandIn.Long ? "en" : language);
        Screen.Of(host.World).SetSize(width, height);
        Assert.Equal(language == StandIn.Long ? "en" : language, GameTexts.Of(host.World).Language);
        var screens = new Screens(host, language);

        screens.Check("title", () => host.Load(0), 30);
        screens.Check("menu", () => host.Load(1), 30);

        // Turned on its side while the menu is up, and back: it lays itself out again.
        screens.Check("menu turned", () => Screen.Of(host.World).SetSize(height, width), 10);
        screens.Check("menu turned back", () => Screen.Of(host.World).SetSize(width, height), 10);
        screens.Check("leaderboard", () => GameCenter.Of(host.World)!.showLeaderboard(), 30);
        screens.Check("leaderboard closed", () => host.TapKey(Key.Escape), 10);
        for (var i = 0; i < AdCardLayout.Cards.Length; i++)
        {
            screens.Check($"ad card {i}", () => Cards(host).Present(AdFormat.Interstitial), 20);
            Cards(host).CloseCard();
        }

        screens.Check("ad video", () => Cards(host).Present(AdFormat.Video), 60);
        Cards(host).CloseCard();

        // No more cards: one at a scene change would cover the screens below.
        host.World.Store.SetInt(Tags.NoAdsKey, 1);

        // Each frame of the round start and its banners.
        screens.Check("arcade round start", () => host.Load(GameHost.Arcade), 300);
        screens.Check("pause panel", () => host.TapKey(Key.Escape), 60);
        screens.Check("pause panel turned", () => Screen.Of(host.World).SetSize(height, width), 10);
        screens.Check("pause panel turned back", () => Screen.Of(host.World).SetSize(width, height), 10);
        screens.Check("toast over the pause panel", () => Toast(host).Show(Achievements.HundredFruit), 60);
        screens.Check("pause panel closed", () => host.TapKey(Key.Escape), 60 + (int)(60 * (AchievementToast.SlideSeconds * 2 + AchievementToast.HoldSeconds)));

        screens.Check("classic round start", () => host.Load(GameHost.Classic), 115);
        // The combo's last cut ends the round: its text is still up when "GAME OVER" comes.
        screens.Check("game over with a combo on it", () =>
        {
            ShowCombo(host);

            // A new best, so the end panel pops "NEW BEST!" in between the scores.
            host.Variables().ClassicModeScore = 8888;
            host.Controller().TakeFruitAndEndGame();
        }, 90, () => ComboGroup(host).Alpha = 1f);
        screens.Check("end panel with a toast", () => Toast(host).Show(Achievements.FirstCombo), 240);
        screens.Check("end panel with the replay card", () => Pulp.Game.Replays.ReplaySaves.Of(host.World).Refuse("no replay was kept of this round"), 60);
        Assert.True(host.Menu().newBestRoot!.ActiveInHierarchy);
        screens.Check("rate popup with a toast", () =>
        {
            PopupManager.Of(host.World)!.OpenRatePopup();
            Toast(host).Show(Achievements.CleanClassic);
        }, 120);

        // Left alone, the menu plays a demo round: "DEMO" and its hint over a round with its clock.
        screens.Check("menu again", () => host.Load(1), 10);
        host.World.FindObjectOfType<AttractMode>()!.idleSeconds = 0.5f;
        Assert.True(host.StepUntil(() => AttractMode.DemoIsOn(host.World) && host.World.Scenes.ActiveIndex >= 2, 600));
        screens.Check("demo round", () => { }, 360);
    }

    [Theory]
    [InlineData(640, 900, true)]
    [InlineData(1080, 1920, true)]
    [InlineData(640, 480, false)]
    [InlineData(1600, 500, false)]
    [InlineData(3840, 2160, false)]
    public void TheMenuFruitStandInAColumnWhenTheWindowIsTallerThanWideAndStayInView(int width, int height, bool column)
    {
        var host = GameHost.Create();
        Screen.Of(host.World).SetSize(width, height);
        host.Load(1);
        host.Step(2);

        var layout = host.World.FindObjectOfType<MenuLayout>()!;
        var cam = Camera.Main(host.World)!;
        Assert.Equal(column, layout.InColumn);
        var halfWidth = cam.OrthographicSize * cam.Aspect;
        for (var i = 0; i < layout.fruit.Length; i++)
        {
            var at = layout.fruit[i].Position;
            var ring = MenuLayout.RingRadius * layout.fruit[i].LocalScale.X;
            Assert.InRange(at.X, -halfWidth + ring, halfWidth - ring);
            Assert.InRange(at.Y, -cam.OrthographicSize + ring, cam.OrthographicSize - ring);
            if (i > 0)
            {
                var before = layout.fruit[i - 1].Position;
                Assert.Equal(column ? before.X : before.Y, column ? at.X : at.Y, 3);
                Assert.True(column ? before.Y - at.Y >= 2f * ring : at.X - before.X >= 2f * ring);
            }
        }
    }

    [Theory]
    [InlineData(640, 900, "en", false, false)]
    [InlineData(640, 900, "de", false, false)]
    [InlineData(640, 900, "en", true, false)]
    [InlineData(1080, 1920, "ru", true, false)]
    [InlineData(640, 480, "de", true, false)]
    [InlineData(1280, 720, "en", false, false)]
    [InlineData(640, 900, "de", true, true)]
    [InlineData(640, 480, "de", true, true)]
    [InlineData(1600, 500, "en", false, true)]
    [InlineData(1080, 1920, "ru", false, true)]
    public void TheMenusBottomButtonsKeepClearOfEachOtherAndInTheWindow(int width, int height, string language, bool longCaption, bool server)
    {
        // With a server set, the day's challenge stands among them (an address nothing answers is enough).
        var host = GameHost.Create(language: language, server: server ? new Uri("http://127.0.0.1:9/") : null);
        Screen.Of(host.World).SetSize(width, height);
        host.Load(1);
        host.Step(2);
        if (longCaption)
        {
            // A caption as long as a translation may make it: the arrows spread, and QUIT must give way.
            host.World.Find("BackgroundCaption")!.GetComponent<Text>()!.Value = "HINTERGRUNDBILDER";
            host.Step(2);
        }

        string[] names = server
            ? ["QuitButton", "PreviousBackground", "NextBackground", "LeaderboardButton", "DailyChallengeButton"]
            : ["QuitButton", "PreviousBackground", "NextBackground", "LeaderboardButton"];
        var rects = names.Select(n => RectTransform.Of(host.World.Find(n)!).GetScreenRect()).ToArray();
        for (var i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{names[i]} at {r} leaves the window");
            for (var j = i + 1; j < rects.Length; j++)
            {
                var o = rects[j];
                Assert.False(r.X < o.XMax && o.X < r.XMax && r.Y < o.YMax && o.Y < r.YMax, $"{names[i]} at {r} meets {names[j]} at {o}");
            }
        }
    }

    [Theory]
    [InlineData(640, 900)]
    [InlineData(1280, 720)]
    [InlineData(1600, 500)]
    public void TheDoubleScoreWordIsDrawnClearOfTheScoreAndTheClock(int width, int height)
    {
        var host = GameHost.Create();
        Screen.Of(host.World).SetSize(width, height);
        host.Load(GameHost.Arcade);
        host.StepSeconds(4f);
        host.Variables().ArcadeModeScore = 1234;
        host.World.FindObjectOfType<TwoTimesScoreEffect>()!.StartEffect();
        host.Step(2);

        var ui = InterfaceSystem.Of(host.World).Elements;
        var word = ui.First(e => e.Graphic.Name == "DoubleScoreText").ScreenRect;
        var metrics = ScreenTexts.Of(host.World).Metrics;
        foreach (var name in new[] { "ArcadeScoreText", "TimerText" })
        {
            var e = ui.First(e => e.Graphic.Name == name);
            var text = (Text)e.Graphic;
            Assert.NotEmpty(text.Value);
            var ink = metrics.InkRect(text, e.ScreenRect, MathF.Abs(text.Transform.LossyScale.Y));
            Assert.False(word.X < ink.XMax && ink.X < word.XMax && word.Y < ink.YMax && ink.Y < word.YMax, $"DOUBLE SCORE at {word} over {name} '{text.Value}' at {ink}");
        }
    }

    [Theory]
    [InlineData(640, 480, "de")]
    [InlineData(640, 900, "en")]
    [InlineData(1280, 720, StandIn.Long)]
    [InlineData(1600, 500, "en")]
    [InlineData(1080, 1920, "ru")]
    [InlineData(3840, 2160, "th-TH")]
    public void TheServersButtonTabsRowsAndMessagesFitEveryWindow(int width, int height, string language)
    {
        using var server = new FakeLeaderboardServer();
        // Ten rows as wide as they come: the longest name the server takes (the stand-in stretches it to that) and large scores.
        var widest = new string('W', language == StandIn.Long ? 14 : ServerPlayerName.MaxLength);
        server.Seed(widest, [.. Enumerable.Range(0, 10).Select(i => ("arcade", 99_999_990L + i))]);

        var host = GameHost.Create(language: language == StandIn.Long ? "en" : language, server: server.Address);
        Screen.Of(host.World).SetSize(width, height);
        var screens = new Screens(host, language);
        var service = ServerSocialService.Of(host.World)!;
        screens.Check("menu with the day's challenge", () => host.Load(1), 30);
        screens.Check("challenge loading", () => Buttons.Click(host, host.World.Find("DailyChallengeButton")!), 1);
        Assert.True(SpinWait.SpinUntil(() => service.Challenge.State == ServerReadState.Ready, TimeSpan.FromSeconds(20)));

        // The fader's cut to the day's mode, then the round's start with its banners under the mark.
        screens.Check("the day's challenge round", () => { }, 420);
        Assert.NotNull(host.World.Find(DailyChallengeMark.ObjectName));
        var leaderboard = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        screens.Check("server board loading", () =>
        {
            server.Down = true;
            GameCenter.Of(host.World)!.showLeaderboard();
            leaderboard.ShowMode(GameModes.Arcade);
            leaderboard.ShowSource(server: true);
        }, 1);
        Assert.True(SpinWait.SpinUntil(() => service.Board.State == ServerReadState.Unreachable, TimeSpan.FromSeconds(20)));
        screens.Check("server unreachable", () => { }, 5);
        server.Down = false;
        screens.Check("server rows", () => leaderboard.ShowMode(GameModes.Arcade), 5);
        Assert.True(SpinWait.SpinUntil(() => service.Board.State == ServerReadState.Ready, TimeSpan.FromSeconds(20)));
        screens.Check("server rows in", () => { }, 5);

        // This computer's board as full: ten entries and the chart of recent rounds beside them.
        var social = LocalSocialService.Of(host.World);
        social.Authenticate(null);
        for (var i = 0; i < 10; i++)
        {
            social.ReportScore(99_999_990 + i, ModeTable.Arcade.LeaderboardId, null);
            social.RecordRound(ModeTable.Arcade.LeaderboardId, 99_999_990 + i);
        }

        screens.Check("this computer's rows", () => leaderboard.ShowSource(server: false), 5);
        screens.Check("server board closed", () => host.TapKey(Key.Escape), 5);
    }

    private static HouseAdCards Cards(HeadlessHost host) => AdsController.Of(host.World)!.GetComponent<HouseAdCards>()!;

    private static AchievementToast Toast(HeadlessHost host) => GameCenter.Of(host.World)!.GetComponent<AchievementToast>()!;

    private static CanvasGroup ComboGroup(HeadlessHost host) => host.World.FindWithTag(Tags.comboCanvasTag)!.GetComponent<CanvasGroup>()!;

    /// <summary>A five-fruit combo cut in the middle of the stage, where the game-over banner is.</summary>
    private static void ShowCombo(HeadlessHost host)
    {
        var combo = host.World.FindWithTag(Tags.comboCanvasTag)!.GetComponent<FruitDestroyCombo>()!;
        for (var i = 0; i < 5; i++)
        {
            combo.CheckTimeAndRecordFruit(System.Numerics.Vector3.Zero);
        }
    }

    /// <summary>Runs screens and checks every frame of each, with texts stretched for a long language.</summary>
    private sealed class Screens(HeadlessHost host, string language)
    {
        private readonly Dictionary<Text, string> _stretched = [];

        public void Check(string screen, Action open, int frames, Action? everyFrame = null)
        {
            open();
            for (var i = 0; i < frames; i++)
            {
                everyFrame?.Invoke();
                Stretch();
                var before = ScreenTexts.Of(host.World).FaultFrames;
                host.Step();
                var texts = ScreenTexts.Of(host.World);
                Assert.True(texts.FaultFrames == before, $"{screen}, frame {i}: {texts.LastFault}");
            }
        }

        private void Stretch()
        {
            if (language != StandIn.Long)
            {
                return;
            }

            foreach (var text in InterfaceSystem.Of(host.World).Texts)
            {
                if (!_stretched.TryGetValue(text, out var done) || done != text.Value)
                {
                    text.Value = StandIn.Lengthen(text.Value);
                    _stretched[text] = text.Value;
                }
            }
        }
    }
}

/// <summary>A stand-in for the longest language: every text with letters in it made 1.4 times as long.</summary>
internal static class StandIn
{
    public const string Long = "long";

    public static string Lengthen(string text)
    {
        var letters = 0;
        foreach (var c in text)
        {
            letters += char.IsLetter(c) ? 1 : 0;
        }

        if (letters == 0)
        {
            return text;
        }

        // Letters doubled in turn until 40 % more: "BACKGROUND" becomes "BBAACCKGROUND".
        var extra = (int)MathF.Ceiling(letters * 0.4f);
        var builder = new System.Text.StringBuilder(text.Length + extra);
        foreach (var c in text)
        {
            builder.Append(c);
            if (extra > 0 && char.IsLetter(c))
            {
                builder.Append(c);
                extra--;
            }
        }

        return builder.ToString();
    }
}

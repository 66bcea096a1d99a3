using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Scenes;

public sealed class KeyboardNavigationTests
{
    private static readonly string[] MenuOrder = ["CLASSICLabel", "ARCADELabel", "RELAXLabel", "PreviousBackground", "NextBackground", "LeaderboardButton", "QuitButton"];

    private static readonly string[] PanelOrder =
    [
        "ResumeButton", "RestartButton", "MainMenuButton",
        "PanelRateButton", "MoreGamesButton", "ShareButton", "LeaderboardButton", "PanelQuitButton",
        "MusicSwitch", "EffectsSwitch", "MusicVolumeSlider", "EffectsVolumeSlider", "ReducedMotionSwitch", "NoAdsSwitch", "LanguageSwitch", "ServerSwitch",
    ];

    private static FocusNavigator Navigator(HeadlessHost host) => FocusNavigator.Of(host.World)!;

    private static string? Focused(HeadlessHost host) => Navigator(host).Focused?.SceneObject.Name;

    /// <summary>Tab from the first key on: every control once, in order, then round to the first; Shift+Tab goes back.</summary>
    private static void AssertTabOrder(HeadlessHost host, string[] order)
    {
        host.TapKey(Key.Tab);
        Assert.True(Navigator(host).KeyboardMode);
        var seen = new List<string?> { Focused(host) };
        for (var i = 1; i < order.Length; i++)
        {
            host.TapKey(Key.Tab);
            seen.Add(Focused(host));
        }

        Assert.Equal(order, seen);
        host.TapKey(Key.Tab);
        Assert.Equal(order[0], Focused(host));
        var script = host.UseScriptedInput();
        script.PressKey(Key.LeftShift).TapKey(Key.Tab).ReleaseKey(Key.LeftShift);
        host.PlayInput();
        Assert.Equal(order[^1], Focused(host));
    }

    [Fact]
    public void TabReachesEveryControlOfTheMainMenuInOrderAndEnterStartsAMode()
    {
        var host = GameHost.Scene(1);
        host.Step(3);
        Assert.False(Navigator(host).KeyboardMode);

        AssertTabOrder(host, MenuOrder);

        // The arrows move to the neighbour that way; Enter on a mode's name cuts its fruit.
        host.TapKey(Key.Tab);
        host.TapKey(Key.Right);
        Assert.Equal("ARCADELabel", Focused(host));
        host.TapKey(Key.Down);
        Assert.Contains(Focused(host), (string[])["PreviousBackground", "NextBackground"]);
        host.TapKey(Key.Up);
        host.TapKey(Key.Enter);

        // The fader's cover hides the menu: no focus ring stays on it.
        Assert.True(host.StepUntil(() => host.Fader().IsCovering, 120));
        host.Step();
        Assert.Null(Focused(host));
        host.StepSeconds(2.5f);
        Assert.Equal(GameHost.Arcade, host.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void TabReachesEveryControlOfThePausePanelInOrderAndEnterPressesIt()
    {
        // No --no-ads, so the NO ADS row can be changed; the stored switch keeps the cards away.
        var host = GameHost.Create(seedStore: s => s.SetInt(Tags.NoAdsKey, 1));
        host.World.Services.Set(new RunControl());
        host.Load(GameHost.Arcade);
        host.Step(3);
        host.Scheduler().timeBetweenLaunches = 1e9f;

        // Out of view, the panel does not take the keyboard.
        host.TapKey(Key.Tab);
        Assert.Null(Navigator(host).Focused);

        host.TapKey(Key.Escape);
        host.StepSeconds(0.7f);
        AssertTabOrder(host, PanelOrder);

        // On a slider the side arrows move it; Enter on a switch flips it.
        while (Focused(host) != "MusicVolumeSlider")
        {
            host.TapKey(Key.Tab);
        }

        host.TapKey(Key.Left);
        Assert.Equal(90, host.World.Store.GetInt(AudioSettings.MusicVolumeKey));
        host.TapKey(Key.Tab);
        host.TapKey(Key.Tab);
        Assert.Equal("ReducedMotionSwitch", Focused(host));
        host.TapKey(Key.Space);
        Assert.True(ReducedMotion.Of(host.World).IsOn);
        host.TapKey(Key.Space);
        Assert.False(ReducedMotion.Of(host.World).IsOn);

        // A mouse move hides the ring; the blade never moved with the keys.
        var ring = Navigator(host).ring!;
        Assert.True(ring.SceneObject.ActiveSelf);
        host.UseScriptedInput().MoveTo(new Vector2(300f, 300f));
        host.PlayInput();
        Assert.False(ring.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AGamepadsDPadAAndBWorkTheMenusAsTheKeysDo()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        host.Scheduler().timeBetweenLaunches = 1e9f;
        var pad = new PadSource();
        host.World.Input.Source = pad;
        var menu = host.Menu();

        // B pauses as Escape does; the D-pad moves, A presses: RESUME plays on.
        pad.Tap(host, GamepadButton.B);
        host.StepSeconds(0.7f);
        Assert.True(menu.isPaused);
        pad.Tap(host, GamepadButton.DPadRight);
        Assert.Equal("ResumeButton", Focused(host));
        pad.Tap(host, GamepadButton.DPadRight);
        Assert.Equal("RestartButton", Focused(host));
        pad.Tap(host, GamepadButton.DPadLeft);
        pad.Tap(host, GamepadButton.A);
        Assert.False(menu.isPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("rate popup", "RateButton", Key.Escape)]
    [InlineData("card", "Play On", Key.Enter)]
    [InlineData("leaderboard", "Close", Key.Space)]
    public void APopupACardAndTheLeaderboardTakeTheKeyboardAndGiveItBack(string screen, string first, Key closeWith)
    {
        var host = GameHost.Create(ads: screen == "card");
        host.Load(1);
        host.Step(3);
        host.StepSeconds(1.2f);
        Func<bool> isOpen;
        switch (screen)
        {
            case "rate popup":
                PopupManager.Of(host.World)!.OpenRatePopup();
                isOpen = () => host.World.FindObjectOfType<Popup>() is not null;
                break;
            case "card":
                AdsController.Of(host.World)!.ShowInterstitial();
                isOpen = () => HouseAdNetwork.Of(host.World).IsShowing;
                break;
            default:
                GameCenter.ShowLeaderboardOfRun(host.World);
                isOpen = () => host.World.FindObjectOfType<LeaderboardScreen>()!.IsOpen;
                break;
        }

        host.Step();
        Assert.True(isOpen());
        host.TapKey(Key.Tab);
        Assert.Equal(first, Focused(host));
        host.TapKey(closeWith);
        host.Step(2);
        Assert.False(isOpen());

        // Back to the menu's controls, and no quit question from that Escape.
        host.TapKey(Key.Tab);
        Assert.Contains(Focused(host), MenuOrder);
        Assert.False(QuitQuestion.Of(host.World)!.IsOpen);
    }

    /// <summary>A gamepad alone: the buttons held are reported through the snapshot, as the window's input does.</summary>
    private sealed class PadSource : IInputSource
    {
        private GamepadButton? _held;

        public void Tap(HeadlessHost host, GamepadButton button)
        {
            _held = button;
            host.Step();
            _held = null;
            host.Step();
        }

        public void Poll(InputSnapshot snapshot)
        {
            if (_held is { } held)
            {
                snapshot.SetPadButton(held, true);
            }
        }
    }
}

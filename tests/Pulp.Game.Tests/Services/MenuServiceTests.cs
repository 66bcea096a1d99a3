/*
 * Drives the pause panel, the main menu and the settings through simulated key taps and button
 * clicks, then checks what they leave behind: open screens, held time, stored settings and ad
 * cards. Every test builds its own host, steps it so the scene and its panel can settle, and only
 * then clicks an object found by name.
 */
using Pulp.Engine;
using Pulp.Game.Tests.Scenes;

namespace Pulp.Game.Tests.Services;

/// <summary>The services as the menus reach them: real clicks on the panels' buttons.</summary>
public sealed class MenuServiceTests
{
    [Fact]
    public void ThePausePanelsLeaderboardButtonOpensTheScreenAndEscapeClosesOnlyTheScreen()
    {
        var host = GameHost.Scene(GameHost.Arcade);
        host.Step(3);
        host.TapKey(Key.Escape);
        host.StepSeconds(0.8f);
        var menu = host.Menu();
        Assert.True(menu.isPaused);

        Buttons.Click(host, host.World.Find("LeaderboardButton")!);
        var screen = GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!;
        Assert.True(screen.IsOpen);
        Assert.Equal(GameModes.Arcade, screen.Mode);

        // The same key opened the pause, so the checks below show that the menu under the screen
        // did not react to it.
        host.TapKey(Key.Escape);
        host.Step(2);
        Assert.False(screen.IsOpen);
        Assert.True(menu.isPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.False(ORUTouchSlicer.Of(host.World)!.Enabled);
    }

    [Fact]
    public void TheMainMenusLeaderboardButtonOpensTheScreen()
    {
        var host = GameHost.Scene(1);
        host.Step(3);

        Buttons.Click(host, host.World.Find("LeaderboardButton")!);

        Assert.True(GameCenter.Of(host.World)!.GetComponent<LeaderboardScreen>()!.IsOpen);
        Assert.True(host.World.Time.IsHeld);
    }

    [Fact]
    public void TheNoAdsSwitchIsKeptAndTurnsTheNextOffersIntoNothing()
    {
        var host = GameHost.Create(ads: true);
        host.Load(GameHost.Arcade);
        host.StepSeconds(1.2f);
        var network = HouseAdNetwork.Of(host.World);
        Assert.False(network.IsShowing);
        host.TapKey(Key.Escape);
        host.StepSeconds(0.8f);
        var row = host.World.Find("NoAdsSwitch")!;

        Buttons.Click(host, row);
        Assert.Equal(1, host.World.Store.GetInt(Tags.NoAdsKey));
        Assert.Equal(1f, row.GetComponent<NoAdsSwitch>()!.slider!.Value);

        // Restart offers a card, and so does the reloaded scene's start: neither shows one.
        Buttons.Click(host, host.World.Find("RestartButton")!);
        host.StepSeconds(3f);
        Assert.False(network.IsShowing);
        // The counter also catches a card that opened and closed within the three seconds, which
        // IsShowing would miss.
        Assert.Equal(0, network.CardsShown);

        host.TapKey(Key.Escape);
        host.StepSeconds(0.8f);
        // The restart reloaded the scene, so the switch is looked up again; this second click
        // writes 0 back.
        Buttons.Click(host, host.World.Find("NoAdsSwitch")!);
        Assert.Equal(0, host.World.Store.GetInt(Tags.NoAdsKey));
    }
}

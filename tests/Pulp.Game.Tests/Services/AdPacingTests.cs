using Pulp.Engine;

namespace Pulp.Game.Tests.Services;

public sealed class AdPacingTests
{
    /// <summary>
    /// One offer of a loaded interstitial through the controller, with the network's cap on.
    /// <paramref name="minutesSinceLastCard"/>: -1 for no card yet this run. <paramref name="tipFor"/>:
    /// the mode of the tip next in turn ("any" for a tip for every mode).
    /// </summary>
    [Theory]
    [InlineData(false, -1, "any", GameModes.Classic, false)]
    [InlineData(false, -1, "Arcade", GameModes.Arcade, false)]
    [InlineData(true, -1, "any", GameModes.Classic, true)]
    [InlineData(true, 2.9, "any", GameModes.Classic, false)]
    [InlineData(true, 3.05, "any", GameModes.Relax, true)]
    [InlineData(true, -1, "Arcade", GameModes.Arcade, true)]
    [InlineData(true, -1, "Arcade", GameModes.Classic, false)]
    [InlineData(true, -1, "Arcade", GameModes.Relax, false)]
    [InlineData(true, 2.5, "Arcade", GameModes.Arcade, false)]
    public void ACardShowsOnlyAfterTheFirstRoundThreeMinutesApartAndTipsOnlyForTheModePlayed(bool firstRoundEnded, double minutesSinceLastCard, string tipFor, GameModes playing, bool tipShown)
    {
        var host = GameHost.Create(ads: true, adPacing: true);
        host.Step();
        host.StepSeconds(1.1f);
        var network = HouseAdNetwork.Of(host.World);
        var cards = AdsController.Of(host.World)!.GetComponent<HouseAdCards>()!;
        if (minutesSinceLastCard >= 0)
        {
            network.Pacing.LevelEnded();
            AdsController.Of(host.World)!.ShowVideoAd();
            Assert.True(network.IsShowing);
            cards.CloseCard();
            host.StepSeconds((float)(minutesSinceLastCard * 60));
        }

        if (firstRoundEnded)
        {
            network.Pacing.LevelEnded();
        }

        var shownBefore = network.CardsShown;
        Assert.True(AdsController.Of(host.World)!.interstitial!.IsLoaded());
        var tip = Array.FindIndex(AdCardLayout.Cards, c => tipFor == "any" ? c.Name == "Combo Tip" : c.TipFor?.ToString() == tipFor);
        var next = HouseAdCards.NextCard(tip - 1, playing);

        AdsController.Of(host.World)!.ShowInterstitial();
        var shown = network.CardsShown > shownBefore;

        Assert.Equal(tipShown, shown && next == tip);
        // A capped offer leaves the card loaded for a later one.
        Assert.Equal(!shown, AdsController.Of(host.World)!.interstitial!.IsLoaded());
        if (shown)
        {
            Assert.True(HouseAdCards.Fits(AdCardLayout.Cards[next], playing));
        }
    }
}

/*
 * Tests how the game offers ad cards: which card an offer shows, when the next one is requested,
 * how a card closes, and that a round under a card stands still. Most tests go through a composed
 * world, where AdsController makes the offers, HouseAdNetwork loads and counts, and HouseAdCards
 * draws the card. The random source is scripted so that each offer's draws are known. The reuse
 * test drives a bare network by hand instead, advancing time and calling Tick itself. Loads take
 * about a second, so tests wait 1.1 s when they need a loaded card.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Services;

public sealed class AdsControllerTests
{
    /// <summary>
    /// Public because it is a parameter type of a public test method, while the Ads helper that
    /// works it out can stay private.
    /// </summary>
    public enum Card
    {
        None,
        Interstitial,
        Video,
    }

    /// <summary>
    /// One offer. <paramref name="load"/>: "loaded" (the load finished), "loading" (offered before
    /// its second is up) or "failed" (the network had nothing to serve). <paramref name="draws"/>:
    /// the game's draws the offer takes, in order.
    /// </summary>
    [Theory]
    [InlineData(true, "loaded", new double[0], Card.Interstitial, true)]
    [InlineData(true, "loading", new double[] { 1 }, Card.Video, true)]
    [InlineData(true, "loading", new double[] { 0 }, Card.None, true)]
    [InlineData(true, "failed", new double[] { 1 }, Card.Video, true)]
    [InlineData(true, "failed", new double[] { 0 }, Card.None, true)]
    [InlineData(false, "loaded", new double[] { 1 }, Card.Interstitial, true)]
    [InlineData(false, "loaded", new double[] { 0 }, Card.None, false)]
    [InlineData(false, "loaded", new double[] { 2 }, Card.None, false)]
    [InlineData(false, "loading", new double[] { 1, 1 }, Card.Video, true)]
    [InlineData(false, "failed", new double[] { 1, 0 }, Card.None, true)]
    public void AnOfferShowsTheLoadedCardOrDrawsForAVideoAndAsksAgainFiveSecondsLater(bool showable, string load, double[] draws, Card expected, bool reRequest)
    {
        var random = new ScriptedRandom(new SeededRandom(3));
        var ads = Ads.Start(random, noFill: load == "failed");
        ads.Controller.showable = showable;
        if (load != "loading")
        {
            ads.Host.StepSeconds(1.1f);
        }

        Assert.Equal(load == "loaded", ads.Controller.interstitial!.IsLoaded());
        var network = HouseAdNetwork.Of(ads.Host.World);
        // Taken before the offer, so the last check counts just the request that the offer brings
        // about.
        var loads = network.InterstitialLoads;

        // With showable false, a first draw of 1 lets the offer through, while 0 or 2 ends it with
        // no new request. If no card is loaded, a further draw of 1 picks a video. So 1, 1 while
        // loading gives a video, and 1, 0 after a failed load shows nothing but still asks again.
        random.Enqueue(draws);
        ads.Controller.ShowInterstitial();

        // Nothing may be left over: the offer must take exactly the draws listed for its case.
        Assert.Equal(0, random.Remaining);
        Assert.Equal(expected, ads.Showing);
        Assert.Equal(reRequest, ads.Controller.IsInvoking(nameof(AdsController.RequestInterstitial)));
        // An open card holds game time, and the new request waits on game time, so the card must
        // be closed before the delay is stepped through.
        ads.CloseAndStep();
        ads.Host.StepSeconds(AdsController.ReRequestDelay + 0.1f);
        // At 0.1 s past the delay the new load cannot have finished, so this counts requests
        // begun, not loads completed.
        Assert.Equal(reRequest ? loads + 1 : loads, network.InterstitialLoads);
        // Where an interstitial was shown, the request has put an unshown one in its place by now.
        Assert.False(ads.Controller.interstitial!.WasShown);
    }

    [Fact]
    public void ARestartOffersTwiceAndTheSecondOfferCanOnlyFallBackToAVideo()
    {
        var random = new ScriptedRandom(new SeededRandom(3));
        var ads = Ads.Start(random);
        ads.Host.StepSeconds(1.1f);
        var shown = ads.Controller.interstitial!;
        var network = HouseAdNetwork.Of(ads.Host.World);

        ads.Controller.ShowInterstitial();
        Assert.Equal(Card.Interstitial, ads.Showing);
        // The card is up for 0.8 s, then Escape closes it and 0.45 s follow. That makes 1.25 s
        // since the first offer, but just the 0.45 s counts as game time.
        ads.Host.StepSeconds(0.8f);
        ads.Host.TapKey(Key.Escape);
        ads.Host.StepSeconds(0.45f);

        // The reloaded scene's menu start, 1.25 s after the button: the shown card reads not loaded.
        random.Enqueue(1);
        ads.Controller.ShowInterstitial();
        // The card from the first offer still fills the controller's slot, because its replacement
        // has not been requested yet. It reads as not loaded, so this offer took the draw of 1 and
        // showed a video.
        Assert.True(shown.WasShown);
        Assert.Equal(1, network.InterstitialLoads);
        Assert.Equal(Card.Video, ads.Showing);

        // The first offer's re-request waits on game time, which the video holds still.
        ads.Host.StepSeconds(HouseAdCards.VideoSeconds - 0.2f);
        Assert.Equal(Card.Video, ads.Showing);
        Assert.Equal(1, network.InterstitialLoads);
        ads.Host.StepSeconds(0.3f);
        Assert.Equal(Card.None, ads.Showing);
        // The delay had already run for 0.45 s between the two cards, so that much is taken off,
        // and 0.1 s is added as margin.
        ads.Host.StepSeconds(AdsController.ReRequestDelay - 0.45f + 0.1f);
        Assert.Equal(2, network.InterstitialLoads);
        Assert.False(ads.Controller.interstitial!.WasShown);
        Assert.Equal(2, HouseAdNetwork.Of(ads.Host.World).CardsShown);
    }

    [Theory]
    [InlineData("Close", true)]
    [InlineData("Play On", true)]
    [InlineData("Tint", false)]
    public void AnInterstitialClosesWithAClickOnItsButtonsOnly(string target, bool closes)
    {
        var ads = Ads.Start(new ScriptedRandom(new SeededRandom(3)));
        ads.Host.StepSeconds(1.1f);
        ads.Controller.ShowInterstitial();
        ads.Host.Step();

        var rect = ads.Cards.SceneObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == target).GetScreenRect();
        // The buttons are hit at their centres, the tint 40 units in from its corner and so away
        // from the middle of the screen area it covers.
        var point = target == "Tint" ? new Vector2(rect.X + 40f, rect.Y + 40f) : new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        ads.Host.Press(point);
        // The press alone must not close the card; the release completes the click.
        Assert.Equal(Card.Interstitial, ads.Showing);
        ads.Host.Release();

        Assert.Equal(closes ? Card.None : Card.Interstitial, ads.Showing);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void NoAdsFromTheCommandLineOrTheSettingsSwitchTurnsOffersIntoNothing(bool commandLine, int settingsSwitch)
    {
        var random = new ScriptedRandom(new SeededRandom(3));
        // The two cases reach the same result by different ways: the first builds the host with
        // ads off and a stored switch of 0, the second with ads on and a stored switch of 1.
        var host = GameHost.Create(random: random, ads: !commandLine, seedStore: s => s.SetInt(Tags.NoAdsKey, settingsSwitch));
        host.Step();
        host.StepSeconds(1.1f);
        var controller = AdsController.Of(host.World)!;
        // A card is loaded even with ads off, so the silence below cannot be put down to an empty
        // slot.
        Assert.True(controller.interstitial!.IsLoaded());

        controller.ShowInterstitial();
        controller.ShowInterstitial();

        Assert.False(host.World.Services.Get<HouseAdNetwork>()!.IsShowing);
        Assert.False(controller.IsInvoking(nameof(AdsController.RequestInterstitial)));
        Assert.Equal(0, random.Remaining);
    }

    [Fact]
    public void ACardStandsTheRoundStillAndGivesItBackExactly()
    {
        var scene = new ClassicScene(ads: true);
        var fruit = scene.Fruit(new Vector3(0f, 10f, 0f), floating: false);
        var body = fruit.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(3f, 25f, 0f);
        // A scale other than 0 or 1, so that a card which put back a default instead of the old
        // value would be caught.
        scene.World.Time.TimeScale = 0.6f;
        scene.Host.Step(5);
        // These three values are taken just before the card opens and compared below without
        // tolerance, so a single physics step under the card would fail the test.
        var position = body.Position;
        var velocity = body.Velocity;
        var gameTime = scene.World.Time.GameTime;

        AdsController.Of(scene.Host.World)!.ShowVideoAd();
        // Swipes through the fruit and Escape before the skip is offered reach nothing.
        scene.Swipe(new Vector3(-25f, position.Y, 0f), new Vector3(0f, position.Y, 0f), new Vector3(25f, position.Y, 0f));
        scene.Host.TapKey(Key.Escape);
        Assert.True(HouseAdNetwork.Of(scene.World).IsShowing);
        // From here the video can be skipped, so the same key that did nothing above now closes
        // it.
        scene.Host.StepSeconds(HouseAdCards.VideoSkipAfter);
        scene.Host.TapKey(Key.Escape);
        Assert.False(HouseAdNetwork.Of(scene.World).IsShowing);

        Assert.True(fruit.ActiveSelf);
        Assert.Equal(0, scene.Host.Variables().ClassicModeScore);
        Assert.Equal(position, body.Position);
        Assert.Equal(velocity, body.Velocity);
        Assert.Equal(gameTime, scene.World.Time.GameTime);
        Assert.Equal(0.6f, scene.World.Time.TimeScale);
        Assert.True(scene.Slicer.Enabled);

        scene.Host.Step(3);
        Assert.True(body.Position.Y > position.Y);
        // Time runs on at the old scale: three frames of the default length, each multiplied by
        // 0.6.
        Assert.Equal(gameTime + (3 * HeadlessHost.DefaultFrameDelta * 0.6f), scene.World.Time.GameTime, 5);
    }

    /// <summary>
    /// The ad given up at a request is reused once nothing can happen to it any more; one still
    /// loading or on screen keeps its object. A reused one starts over: its old handlers are gone,
    /// it shows only after its own load, and its events come loaded, opening, closed.
    /// </summary>
    [Theory]
    [InlineData("loading", false)]
    [InlineData("on screen", false)]
    [InlineData("loaded", true)]
    [InlineData("failed", true)]
    [InlineData("shown and closed", true)]
    public void ARequestReusesTheOldInterstitialOnlyOnceItsLifeIsOver(string state, bool reused)
    {
        var host = HeadlessHost.ForTests();
        var network = new HouseAdNetwork(host.World.Time, new SeededRandom(1)) { NoFillChance = state == "failed" ? 1.01f : 0f, Presenter = new StillPresenter() };
        // Lifted so that the spacing between cards cannot refuse shows that follow each other
        // within seconds.
        network.Pacing.Lift();
        var request = new AdRequest.Builder().Build();
        var events = new List<string>();
        var old = network.CreateInterstitial("unit");
        old.OnAdLoaded += (_, _) => events.Add("old loaded");
        old.OnAdClosed += (_, _) => events.Add("old closed");
        old.LoadAd(request);
        if (state != "loading")
        {
            host.StepSeconds(1.1f);
            network.Tick();
        }

        if (state is "on screen" or "shown and closed")
        {
            old.Show();
        }

        if (state == "shown and closed")
        {
            network.CardClosed();
        }

        // A failed first load was forced through this chance, so it goes back to 0 to let the load
        // below succeed.
        network.NoFillChance = 0f;
        // Runs before the byte count is read, so whatever it allocates stays out of the
        // measurement.
        TypeCheckCache.Fill();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ad = network.CreateInterstitial("unit", replacing: old);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(reused, ReferenceEquals(ad, old));
        // Reuse must allocate nothing on this thread, and a new object must show up as allocated
        // bytes.
        Assert.Equal(reused, allocated == 0);
        events.Clear();
        ad.OnAdLoaded += (_, _) => events.Add("loaded");
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnAdClosed += (_, _) => events.Add("closed");
        Assert.False(ad.IsLoaded() || ad.WasShown);
        ad.Show();
        // Show before a load must add nothing to the count. One show remains for a card still on
        // screen; the one from the shown and closed case is subtracted.
        Assert.Equal(state == "on screen" ? 1 : 0, network.InterstitialsShown - (state == "shown and closed" ? 1 : 0));

        ad.LoadAd(request);
        host.StepSeconds(1.1f);
        network.Tick();
        // Closes the old card in the on screen case and has no effect in the others, where no card
        // is up. The show and close after it belong to the new ad, and the last Show must raise no
        // event because that ad is spent.
        network.CardClosed();
        ad.Show();
        network.CardClosed();
        ad.Show();

        var expected = new List<string> { "loaded", "opening", "closed" };
        if (state == "loading")
        {
            // The old ad was not reused and its load began first, so its event comes before the
            // new one's.
            expected.Insert(0, "old loaded");
        }

        if (state == "on screen")
        {
            // The old card was still up while the new one loaded.
            expected.Insert(1, "old closed");
        }

        Assert.Equal(expected, events);
        Assert.True(ad.WasShown && !ad.IsLoaded());
    }

    private sealed class StillPresenter : IAdPresenter
    {
        /// <summary>
        /// The presenter draws nothing and reports no card, so the tests say when a card ends by
        /// calling CardClosed on the network.
        /// </summary>
        public bool IsPresenting => false;

        public void Present(AdFormat format)
        {
        }
    }

    /// <summary>A composed world with ads on, the controller started, and the network's draws fixed.</summary>
    private sealed class Ads
    {
        private Ads(HeadlessHost host) => Host = host;

        public HeadlessHost Host { get; }

        public AdsController Controller => AdsController.Of(Host.World)!;

        public HouseAdCards Cards => Controller.GetComponent<HouseAdCards>()!;

        /// <summary>
        /// Presenting is checked first, so the format counts just while a card is up. A format
        /// other than Video reads as an interstitial.
        /// </summary>
        public Card Showing => !Cards.IsPresenting ? Card.None : Cards.Format == AdFormat.Video ? Card.Video : Card.Interstitial;

        public static Ads Start(RandomSource random, bool noFill = false)
        {
            var host = GameHost.Create(random: random, ads: true);
            // Set before the first step, so it already governs the controller's first request. A
            // chance of 1.01 lies above the whole range from 0 to 1, so no load is served.
            HouseAdNetwork.Of(host.World).NoFillChance = noFill ? 1.01f : 0f;
            host.Step();
            return new Ads(host);
        }

        public void CloseAndStep()
        {
            Cards.CloseCard();
            Host.Step();
        }
    }
}

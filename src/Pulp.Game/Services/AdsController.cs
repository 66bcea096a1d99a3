using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run's ads: keeps one house interstitial loaded and offers it at the menus' moments,
/// falling back to a video card half of the time when none is ready.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const float ReRequestDelay = 5f;
    public const string InterstitialUnitId = "pulp-house-interstitial-01";
    public const string BannerUnitId = "pulp-house-banner-01";
    public const string TestDeviceId = "9F2C41D07B3E4A58C6D1E0F29A7B3C4D";

    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public bool isBannerLoaded;

    public string videoAdsID;
    public string appIDAds;
    public bool showable;

    public AdsController()
    {
        videoAdsID = "3107548";
        appIDAds = "pulp-house-app-7c41";
        showable = true;
    }

    // Names the same test device every time: made once, not for each of the requests 5 s apart.
    private AdRequest? adRequest;

    private HouseAdNetwork Network => HouseAdNetwork.Of(World);

    /// <summary>The world's ads controller: the first one made; a later one removes itself.</summary>
    public static AdsController? Of(World world) => WorldSlot<AdsController>.Of(world);

    protected override void Awake()
    {
        var instance = Of(World);
        if (instance is null || instance.IsDestroyed)
        {
            WorldSlot<AdsController>.Claim(this);
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        World.DontDestroyOnLoad(SceneObject);
        PrepareInvoke(nameof(RequestInterstitial));
    }

    protected override void OnDestroy()
    {
        WorldSlot<AdsController>.Release(this);
    }

    public void HandleAdLoaded(object? sender, EventArgs args) => isBannerLoaded = true;

    public static void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public static void HandleAdOpened(object? sender, EventArgs args)
    {
    }

    public static void HandleAdClosed(object? sender, EventArgs args)
    {
    }

    public static void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
    }

    public static void HandleInterstitialFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public static void HandleInterstitialOpened(object? sender, EventArgs args)
    {
    }

    public static void HandleInterstitialClosed(object? sender, EventArgs args)
    {
    }

    /// <summary>An interstitial offer: the loaded card, else a video card half of the time; a fresh request 5 s later.</summary>
    public void ShowInterstitial()
    {
        // A demo round of the attract mode and a replay being watched show the game, not cards: a
        // card over a replay would hold frames its round never held.
        if (AdsSwitchedOff() || interstitial is null || AttractMode.DemoIsOn(World) || Replays.ReplayViewer.ReplayIsOn(World))
        {
            return;
        }

        // The run's draws, not the round's: whether a card shows never shifts what the round draws.
        var random = Replays.RoundSeeds.Of(World).Run;
        if (!showable && random.Range(0, 3) != 1)
        {
            return;
        }

        if (interstitial.IsLoaded())
        {
            interstitial.Show();
        }
        else if (random.Range(0, 2) == 1)
        {
            ShowVideoAd();
        }

        Invoke(nameof(RequestInterstitial), ReRequestDelay);
    }

    public void RequestInterstitial()
    {
        var ad = Network.CreateInterstitial(InterstitialUnitId, replacing: interstitial);
        interstitial = ad;
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += HandleInterstitialClosed;
        ad.LoadAd(adRequest ??= createAdRequest());
    }

    /// <summary>Shows the interstitial if it has loaded; never a video, never a new request.</summary>
    public void CallBigBanner()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }

    public void ShowVideoAd() => Network.ShowVideo();

    public void RequestBanner()
    {
        var banner = Network.CreateBanner(BannerUnitId, AdSize.SmartBanner, AdPosition.Top);
        bannerView = banner;
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleAdFailedToLoad;
        banner.OnAdOpening += HandleAdOpened;
        banner.OnAdClosed += HandleAdClosed;
        banner.LoadAd(createAdRequest());
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public AdRequest createAdRequest() => new AdRequest.Builder().AddTestDevice(TestDeviceId).Build();

    /// <summary>True when the player asked for no ads: <c>--no-ads</c> or the settings switch.</summary>
    public bool AdsSwitchedOff() =>
        World.Services.Get<RunControl>()?.NoAds == true || World.Store.GetInt(Tags.NoAdsKey) != 0;

    protected override void Start()
    {
        Network.InitializeVideo(videoAdsID, false);
        Network.Initialize(appIDAds);
        RequestInterstitial();
    }

    // The house network hands over finished loads here, on the main thread.
    protected override void Update() => Network.Tick();
}

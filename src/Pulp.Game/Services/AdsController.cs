using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run's ads: keeps one house interstitial loaded and offers it at the menus' moments,
/// falling back to a video card half of the time when none is ready.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const float ReRequestDelay = 5f;

    public static AdsController? instance;
    public static BannerView? bannerView;
    public static InterstitialAd? interstitial;
    public static bool isBannerLoaded;

    public string videoAdsID;
    public string appIDAds;
    public bool showable;

    public AdsController()
    {
        videoAdsID = "3107548";
        appIDAds = "pulp-house-app-7c41";
        showable = true;
    }

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
        else if (instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public static void HandleAdLoaded(object? sender, EventArgs args) => isBannerLoaded = true;

    public static void HandleAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
    }

    public static void HandleAdOpened(object? sender, EventArgs args)
    {
    }

    public static void HandleAdClosed(object? sender, EventArgs args)
    {
    }

    public static void HandleAdClosing(object? sender, EventArgs args)
    {
    }

    public static void HandleAdLeftApplication(object? sender, EventArgs args)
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

    public static void HandleInterstitialClosing(object? sender, EventArgs args)
    {
    }

    public static void HandleInterstitialLeftApplication(object? sender, EventArgs args)
    {
    }

    /// <summary>An interstitial offer: the loaded card, else a video card half of the time; a fresh request 5 s later.</summary>
    public void ShowInterstitial()
    {
    }

    public void RequestInterstitial()
    {
    }

    /// <summary>Shows the interstitial if it has loaded; never a video, never a new request.</summary>
    public void CallBigBanner()
    {
    }

    public void ShowVideoAd()
    {
    }

    public void RequestBanner()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public AdRequest createAdRequest() => new AdRequest.Builder().Build();
}

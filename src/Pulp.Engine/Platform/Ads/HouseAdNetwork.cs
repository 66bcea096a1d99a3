namespace Pulp.Engine;

/// <summary>
/// The game's own ad network: interstitial and video cards that the game draws itself through
/// an <see cref="IAdPresenter"/>. Nothing leaves the machine. A load takes about a second of
/// real time and now and then finds nothing to serve, so the load-failed path is a real one.
/// Loads finish in <see cref="Tick"/>, which the ads client calls once a frame; events fire
/// there, on the main thread.
/// </summary>
public sealed class HouseAdNetwork
{
    public const float DefaultLoadSeconds = 1f;

    /// <summary>Roughly one load in six finds no card to serve.</summary>
    public const float DefaultNoFillChance = 1f / 6f;

    private readonly Clock _clock;
    private readonly List<Loading> _loading = [];
    private InterstitialAd? _open;
    private bool _videoOpen;

    public HouseAdNetwork(Clock clock, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(random);
        _clock = clock;
        Random = random;
    }

    /// <summary>Draws for no-fill; its own source, so ads never shift the game's draws.</summary>
    public RandomSource Random { get; set; }

    public float LoadSeconds { get; set; } = DefaultLoadSeconds;

    public float NoFillChance { get; set; } = DefaultNoFillChance;

    public IAdPresenter? Presenter { get; set; }

    /// <summary>The network's own frequency cap over both kinds of card.</summary>
    public AdPacing Pacing { get; } = new();

    public string? AppId { get; private set; }

    public string? VideoGameId { get; private set; }

    public bool VideoTestMode { get; private set; }

    /// <summary>True while a card of either kind is up.</summary>
    public bool IsShowing => _open is not null || _videoOpen;

    public int InterstitialsShown { get; private set; }

    public int VideosShown { get; private set; }

    public int CardsShown => InterstitialsShown + VideosShown;

    /// <summary>Interstitial loads started: one per request.</summary>
    public int InterstitialLoads { get; private set; }

    /// <summary>The run's network, seeded from the run's seed without taking a draw from it.</summary>
    public static HouseAdNetwork Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w =>
            new HouseAdNetwork(w.Time, new SeededRandom(w.Random is SeededRandom s ? s.Seed ^ 0x4AD5 : 0x4AD5)));
    }

    public void Initialize(string appId) => AppId = appId;

    public void InitializeVideo(string gameId, bool testMode)
    {
        VideoGameId = gameId;
        VideoTestMode = testMode;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => CreateInterstitial(adUnitId, replacing: null);

    /// <summary>
    /// A new interstitial in place of <paramref name="replacing"/>, which the caller gives up. When
    /// that one's life is over (not loading, not on screen) it is reset and handed back, so a
    /// request after every offer allocates nothing; its old handlers are gone, and a load still on
    /// the way or a card still up keeps its own object.
    /// </summary>
    public InterstitialAd CreateInterstitial(string adUnitId, InterstitialAd? replacing)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        if (replacing is not null && ReferenceEquals(replacing.Network, this) && replacing.IsOver(_open))
        {
            replacing.Renew(adUnitId);
            return replacing;
        }

        return new InterstitialAd(this, adUnitId);
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        return new BannerView(this, adUnitId, size, position);
    }

    /// <summary>Shows a video card at once, unless a card is already up or the cap says wait.</summary>
    public void ShowVideo()
    {
        if (IsShowing || !Pacing.TryTake(_clock.RealTime))
        {
            return;
        }

        _videoOpen = true;
        VideosShown++;
        Present(AdFormat.Video);
    }

    /// <summary>Finishes the loads whose time is up and reports them.</summary>
    public void Tick()
    {
        for (var i = 0; i < _loading.Count; i++)
        {
            var load = _loading[i];
            if (_clock.RealTime < load.DoneAt)
            {
                continue;
            }

            _loading.RemoveAt(i--);
            if (load.Fills)
            {
                load.Interstitial?.MarkLoaded();
                load.Banner?.MarkLoaded();
            }
            else
            {
                load.Interstitial?.RaiseFailed(NoFill);
                load.Banner?.RaiseFailed(NoFill);
            }
        }
    }

    /// <summary>The presenter says the card went away.</summary>
    public void CardClosed()
    {
        var closed = _open;
        _open = null;
        _videoOpen = false;
        closed?.RaiseClosed();
    }

    internal const string NoFillMessage = "No house card to serve";

    // The same every time, and read only: one for the network, not one per failed load.
    private readonly AdFailedToLoadEventArgs NoFill = new(NoFillMessage);

    internal void StartLoad(InterstitialAd? interstitial, BannerView? banner)
    {
        InterstitialLoads += interstitial is null ? 0 : 1;
        _loading.Add(new Loading(interstitial, banner, _clock.RealTime + LoadSeconds, Random.Value >= NoFillChance));
    }

    internal bool TryOpen(InterstitialAd ad)
    {
        if (IsShowing || !Pacing.TryTake(_clock.RealTime))
        {
            return false;
        }

        _open = ad;
        InterstitialsShown++;
        ad.RaiseOpening();
        Present(AdFormat.Interstitial);
        return true;
    }

    private void Present(AdFormat format)
    {
        if (Presenter is { } presenter)
        {
            presenter.Present(format);
        }
        else
        {
            // Nobody to draw it: the card is over as soon as it began.
            CardClosed();
        }
    }

    private readonly record struct Loading(InterstitialAd? Interstitial, BannerView? Banner, double DoneAt, bool Fills);
}

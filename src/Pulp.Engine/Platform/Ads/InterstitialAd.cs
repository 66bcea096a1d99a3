namespace Pulp.Engine;

/// <summary>
/// A full-screen house card for one ad unit: loaded once, shown once. Once shown it reads as
/// not loaded; a fresh one is made for the next show (which may be this object again, reset,
/// once its life is over: see <see cref="HouseAdNetwork.CreateInterstitial(string, InterstitialAd?)"/>).
/// </summary>
public sealed class InterstitialAd
{
    private readonly HouseAdNetwork _network;
    private bool _loading;

    internal InterstitialAd(HouseAdNetwork network, string adUnitId)
    {
        _network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; private set; }

    internal HouseAdNetwork Network => _network;

    public bool WasShown { get; private set; }

    private bool Loaded { get; set; }

    public bool IsLoaded() => Loaded;

    /// <summary>Starts loading; a second call while loading, after loading or after showing changes nothing.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_loading || Loaded || WasShown)
        {
            return;
        }

        _loading = true;
        _network.StartLoad(this, null);
    }

    /// <summary>Shows the card if it has loaded, no other card is up and the network's cap allows one; else it stays loaded.</summary>
    public void Show()
    {
        if (Loaded && _network.TryOpen(this))
        {
            Loaded = false;
            WasShown = true;
        }
    }

    /// <summary>Neither loading nor on screen: nothing about it can happen any more.</summary>
    internal bool IsOver(InterstitialAd? open) => !_loading && !ReferenceEquals(open, this);

    /// <summary>As new: not loaded, not shown, no handlers, for another unit's request.</summary>
    internal void Renew(string adUnitId)
    {
        AdUnitId = adUnitId;
        WasShown = false;
        Loaded = false;
        OnAdLoaded = null;
        OnAdFailedToLoad = null;
        OnAdOpening = null;
        OnAdClosed = null;
    }

    internal void MarkLoaded()
    {
        _loading = false;
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void RaiseFailed(AdFailedToLoadEventArgs failure)
    {
        _loading = false;
        OnAdFailedToLoad?.Invoke(this, failure);
    }

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

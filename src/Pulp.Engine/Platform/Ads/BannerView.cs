/*
 * Keeps a banner's load and visibility state and reports changes as events. LoadAd queues a load
 * with the network, whose Tick later calls MarkLoaded or RaiseFailed; Show and Hide act at once
 * and change only visibility.
 */
namespace Pulp.Engine;

/// <summary>A banner strip of the house network. Nothing in the game creates one; it loads, shows and hides.</summary>
public sealed class BannerView
{
    private readonly HouseAdNetwork _network;

    internal BannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>
    /// Set by the first load that fills; a later failed load does not clear it.
    /// </summary>
    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Null in the interstitial slot keeps InterstitialLoads unchanged; each call queues a
        // separate load with its own result.
        _network.StartLoad(null, this);
    }

    public void Show()
    {
        if (!IsVisible)
        {
            // Set before the event, so a handler calling Show again raises nothing.
            IsVisible = true;
            OnAdOpening?.Invoke(this, EventArgs.Empty);
        }
    }

    public void Hide()
    {
        if (IsVisible)
        {
            IsVisible = false;
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        }
    }

    internal void MarkLoaded()
    {
        IsLoaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    internal void RaiseFailed(AdFailedToLoadEventArgs failure) => OnAdFailedToLoad?.Invoke(this, failure);
}

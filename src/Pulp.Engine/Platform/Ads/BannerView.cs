namespace Pulp.Engine;

/// <summary>A banner strip of the house network.</summary>
public sealed class BannerView
{
    internal BannerView(HouseAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        Network = network;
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

    public bool IsVisible { get; private set; }

    internal HouseAdNetwork Network { get; }

    public void LoadAd(AdRequest request) => ArgumentNullException.ThrowIfNull(request);

    public void Show() => IsVisible = true;

    public void Hide() => IsVisible = false;

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    internal void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

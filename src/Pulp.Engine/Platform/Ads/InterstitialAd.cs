namespace Pulp.Engine;

/// <summary>A full-screen house ad for one ad unit: loaded once, shown once.</summary>
public sealed class InterstitialAd
{
    internal InterstitialAd(HouseAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }

    internal HouseAdNetwork Network { get; }

    public bool IsLoaded() => false;

    public void LoadAd(AdRequest request) => ArgumentNullException.ThrowIfNull(request);

    public void Show()
    {
    }

    internal void RaiseLoaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);

    internal void RaiseFailed(string message) => OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));

    internal void RaiseOpening() => OnAdOpening?.Invoke(this, EventArgs.Empty);

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

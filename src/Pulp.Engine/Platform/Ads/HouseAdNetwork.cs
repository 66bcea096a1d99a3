namespace Pulp.Engine;

/// <summary>
/// The game's own ad network: interstitial and video cards that the game draws itself.
/// Nothing leaves the machine.
/// </summary>
public sealed class HouseAdNetwork
{
    public string? AppId { get; private set; }

    public string? VideoGameId { get; private set; }

    public static HouseAdNetwork Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static _ => new HouseAdNetwork());
    }

    public void Initialize(string appId) => AppId = appId;

    public void InitializeVideo(string gameId, bool testMode)
    {
        _ = testMode;
        VideoGameId = gameId;
    }

    public InterstitialAd CreateInterstitial(string adUnitId) => new(this, adUnitId);

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public void ShowVideo()
    {
    }
}

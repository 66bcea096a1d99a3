namespace Pulp.Engine;

/// <summary>The two kinds of house card.</summary>
public enum AdFormat
{
    Interstitial,
    Video,
}

/// <summary>
/// Draws the house network's cards. The game provides it; when a card goes away it calls
/// <see cref="HouseAdNetwork.CardClosed"/>.
/// </summary>
public interface IAdPresenter
{
    bool IsPresenting { get; }

    void Present(AdFormat format);
}

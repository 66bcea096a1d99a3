using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The settings panel's "no ads" switch: flips the stored setting the ads controller reads at each offer, and shows it.</summary>
public sealed class NoAdsSwitch : Behaviour
{
    public Slider? slider;

    public static bool IsOn(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(Tags.NoAdsKey) != 0;
    }

    public void Toggle()
    {
        World.Store.SetInt(Tags.NoAdsKey, IsOn(World.Store) ? 0 : 1);
        Show();
    }

    protected override void Start() => Show();

    // --no-ads keeps the ads off for the run, whatever is stored.
    private void Show() => slider?.SetValueWithoutNotify(IsOn(World.Store) || World.Services.Get<RunControl>()?.NoAds == true ? 1f : 0f);
}

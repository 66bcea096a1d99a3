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

    private void Show() => slider?.SetValueWithoutNotify(IsOn(World.Store) ? 1f : 0f);
}

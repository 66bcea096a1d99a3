using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The player's "reduced motion" setting, kept in the store: while it is on, blasts neither shake
/// the camera nor fringe the picture.
/// </summary>
public static class ReducedMotion
{
    public const string Key = "reducedMotion";

    public static bool IsOn { get; private set; }

    public static void Load(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        IsOn = store.GetInt(Key) == 1;
    }

    public static void Set(KeyValueStore store, bool on)
    {
        ArgumentNullException.ThrowIfNull(store);
        IsOn = on;
        store.SetInt(Key, on ? 1 : 0);
    }
}

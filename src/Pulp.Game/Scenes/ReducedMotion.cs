using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The player's "reduced motion" setting, kept in the store: while it is on, blasts neither shake
/// the camera nor fringe the picture.
/// </summary>
public sealed class ReducedMotion
{
    public const string Key = "reducedMotion";

    private bool _stored;

    /// <summary>Whether blasts keep still: the player's setting, unless a replay plays the setting its round had.</summary>
    public bool IsOn
    {
        get => Override ?? _stored;
        private set => _stored = value;
    }

    /// <summary>The setting a replay's round was played with, while it plays; null follows the player's.</summary>
    public bool? Override { get; set; }

    /// <summary>The world's setting, off until loaded.</summary>
    public static ReducedMotion Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(0, static _ => new ReducedMotion());
    }

    public static void Load(World world) => Of(world).IsOn = world.Store.GetInt(Key) == 1;

    public static void Set(World world, bool on)
    {
        Of(world).IsOn = on;
        world.Store.SetInt(Key, on ? 1 : 0);
    }
}

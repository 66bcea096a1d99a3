using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The world's current component of one kind (the round controller, the slicer, the pause menu...):
/// the component claims the slot on itself, as a static instance field would be set, but the slot
/// belongs to the world, so worlds side by side never see each other's components.
/// </summary>
public sealed class WorldSlot<T>
    where T : Component
{
    private T? _value;

    /// <summary>The world's component of this kind; null when none claimed the slot or it let it go.</summary>
    public static T? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<WorldSlot<T>>()?._value;
    }

    /// <summary>Makes <paramref name="component"/> its world's component of this kind.</summary>
    public static void Claim(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.World.Services.GetOrAdd(0, static _ => new WorldSlot<T>())._value = component;
    }

    /// <summary>Empties the slot if <paramref name="component"/> holds it; a newer component keeps it.</summary>
    public static void Release(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        var slot = component.World.Services.Get<WorldSlot<T>>();
        if (slot is not null && ReferenceEquals(slot._value, component))
        {
            slot._value = null;
        }
    }
}

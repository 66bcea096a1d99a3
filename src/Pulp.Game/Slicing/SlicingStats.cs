/*
 * Keeps running totals of a world's cuts, misses and combos, and writes them out as JSON numbers.
 * Ensure stores one instance among the world's services and on its stats board; the event methods
 * raise the totals, and WriteStats reports their values at that moment. Nothing here sets a total
 * back to zero.
 */
using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The run's slicing figures for --stats, and the count of ended rounds for --rounds.</summary>
public sealed class SlicingStats : IStatsSource
{
    public int Cut { get; private set; }

    public int Missed { get; private set; }

    public int BombsCut { get; private set; }

    public int PowerUpsCut { get; private set; }

    public int Combos { get; private set; }

    public int MaxCombo { get; private set; }

    /// <summary>The figures of this world, made and put on its stats board at the first game scene.</summary>
    public static SlicingStats Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looking first lets a later game scene carry on with the same totals, and keeps a second
        // source with the same JSON names off the board.
        var stats = world.Services.Get<SlicingStats>();
        if (stats is null)
        {
            stats = new SlicingStats();
            world.Services.Set(stats);
            world.Stats.Add(stats);
        }

        return stats;
    }

    public static SlicingStats? Of(World world) => world.Services.Get<SlicingStats>();

    public void FruitCut() => Cut++;

    public void FruitMissed() => Missed++;

    public void BombCut() => BombsCut++;

    public void PowerUpCut() => PowerUpsCut++;

    public void ComboShown(int count)
    {
        Combos++;
        // Combos of 3, 5 and 4 leave Combos at 3 and MaxCombo at 5.
        MaxCombo = Math.Max(MaxCombo, count);
    }

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // These are bare properties, so the caller must already have opened a JSON object.
        writer.WriteNumber("cut", Cut);
        writer.WriteNumber("missed", Missed);
        writer.WriteNumber("bombsCut", BombsCut);
        writer.WriteNumber("powerUpsCut", PowerUpsCut);
        writer.WriteNumber("combos", Combos);
        writer.WriteNumber("maxCombo", MaxCombo);
    }
}

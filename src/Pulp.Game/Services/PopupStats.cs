/*
 * Keeps the world's single counter of opened rate popups: Of makes it on first request, registers
 * it as both service and stats source, then returns that same object, so PopupOpener's increments
 * reach the written JSON.
 */
using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The popups' figure for --stats: how many rate popups opened in the run.</summary>
public sealed class PopupStats : IStatsSource
{
    public int RatePopups { get; internal set; }

    public static PopupStats Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.Services.Get<PopupStats>();
        if (stats is null)
        {
            stats = new PopupStats();
            world.Services.Set(stats);
            world.Stats.Add(stats);
        }

        return stats;
    }

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("ratePopups", RatePopups);
    }
}

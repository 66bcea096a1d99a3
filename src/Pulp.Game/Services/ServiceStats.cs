using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The services' figures for --stats: ad cards shown this run.</summary>
internal sealed class ServiceStats(World world) : IStatsSource
{
    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("adsShown", HouseAdNetwork.Of(world).CardsShown);
    }
}

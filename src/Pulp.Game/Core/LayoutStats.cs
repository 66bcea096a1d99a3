using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The layout check's figure for --stats: frames in which a text left the window or overlapped another.</summary>
internal sealed class LayoutStats(ScreenTexts texts) : IStatsSource
{
    public static void AddTo(World world) => world.Stats.Add(new LayoutStats(ScreenTexts.Of(world)));

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("layoutFaults", texts.FaultFrames);
    }
}

using System.Text.Json;

namespace Pulp.Engine;

/// <summary>A part of the game that adds its figures to the run's --stats line.</summary>
public interface IStatsSource
{
    void WriteStats(Utf8JsonWriter writer);
}

/// <summary>The run's figures: the frame driver's own and those of every registered source.</summary>
public sealed class StatsBoard
{
    private readonly List<IStatsSource> _sources = [];

    public void Add(IStatsSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    public void Remove(IStatsSource source) => _sources.Remove(source);

    public void WriteSources(Utf8JsonWriter writer)
    {
        foreach (var source in _sources)
        {
            source.WriteStats(writer);
        }
    }
}

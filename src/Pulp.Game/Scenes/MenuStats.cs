using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The run's scene and pause figures for --stats: the scenes loaded, in order, and how often a round was paused.</summary>
public sealed class MenuStats : IStatsSource
{
    private readonly List<string> scenes = [];

    public IReadOnlyList<string> Scenes => scenes;

    public int Pauses { get; private set; }

    /// <summary>The run's figures, registered on first use; they follow every scene load from then on.</summary>
    public static MenuStats Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.Services.Get<MenuStats>();
        if (stats is null)
        {
            stats = new MenuStats();
            world.Services.Set(stats);
            world.Stats.Add(stats);
            world.Scenes.Loaded += stats.SceneLoaded;
        }

        return stats;
    }

    internal void CountPause() => Pauses++;

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStartArray("scenes");
        foreach (var name in scenes)
        {
            writer.WriteStringValue(name);
        }

        writer.WriteEndArray();
        writer.WriteNumber("pauses", Pauses);
    }

    private void SceneLoaded(SceneDefinition scene) => scenes.Add(scene.Name);
}

using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The run's power-up figures for --stats: effects started, side salvos asked for, slowed game time.</summary>
public sealed class EffectStats : IStatsSource
{
    public int Freezes { get; private set; }

    public int Frenzies { get; private set; }

    public int DoubleScores { get; private set; }

    public int SideSalvos { get; private set; }

    /// <summary>Game seconds that passed at a time scale below 1 (a pause passes none).</summary>
    public double SlowSeconds { get; private set; }

    /// <summary>The figures of this world, made and put on its stats board at the first game scene.</summary>
    public static EffectStats Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.Services.Get<EffectStats>();
        if (stats is null)
        {
            stats = new EffectStats();
            world.Services.Set(stats);
            world.Stats.Add(stats);
        }

        return stats;
    }

    public static EffectStats? Of(World world) => world.Services.Get<EffectStats>();

    public void FreezeStarted() => Freezes++;

    public void FrenzyStarted() => Frenzies++;

    public void DoubleScoreStarted() => DoubleScores++;

    public void SideSalvoRequested() => SideSalvos++;

    public void CountFrame(float timeScale, float gameSeconds)
    {
        if (timeScale < 1f)
        {
            SlowSeconds += gameSeconds;
        }
    }

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("freezes", Freezes);
        writer.WriteNumber("frenzies", Frenzies);
        writer.WriteNumber("doubleScores", DoubleScores);
        writer.WriteNumber("sideSalvos", SideSalvos);
        writer.WriteNumber("slowSeconds", Math.Round(SlowSeconds, 3));
    }
}

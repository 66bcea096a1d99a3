using System.Text.Json;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run's launch and round figures for --stats, fed by each game scene's <see cref="RoundStats"/>.
/// Lives for the whole run, so a figure spans every round played.
/// </summary>
public sealed class GameStats : IStatsSource
{
    private readonly GameVariables _state;
    private string? _quitReason;
    private int _quitReasonFor = -1;

    private GameStats(GameVariables state) => _state = state;

    public int Launched { get; private set; }

    public int LaunchedFruit { get; private set; }

    /// <summary>Launches that reached a verdict: entered the view, or fell back unseen.</summary>
    public int Decided { get; private set; }

    public int EnteredView { get; private set; }

    public int SideExits { get; private set; }

    /// <summary>Flights that ended by falling out of the view; only these give apex and time in view.</summary>
    public int Flights { get; private set; }

    public double ApexSum { get; private set; }

    public double HangSum { get; private set; }

    public int HangCount { get; private set; }

    public int RoundsEnded { get; private set; }

    public int[] LaunchedByType { get; } = new int[5];

    public GameModes? LastMode { get; internal set; }

    /// <summary>The score the last ended round finished with; the bot may already be playing the next one.</summary>
    public int LastRoundScore { get; private set; }

    public double InViewFraction => Decided > 0 ? (double)EnteredView / Decided : 0;

    public double MeanApexViewHeight => Flights > 0 ? ApexSum / Flights : 0;

    public double MeanHangSeconds => HangCount > 0 ? HangSum / HangCount : 0;

    /// <summary>The run's figures, registered on first use.</summary>
    public static GameStats Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stats = world.Services.Get<GameStats>();
        if (stats is null)
        {
            stats = new GameStats(GameVariables.Of(world));
            world.Services.Set(stats);
            world.Stats.Add(stats);
        }

        return stats;
    }

    internal void CountLaunch(int objectType)
    {
        Launched++;
        if (objectType < 0)
        {
            LaunchedFruit++;
        }
        else
        {
            LaunchedByType[objectType]++;
        }
    }

    internal void CountFlight(bool entered, bool cut, float apex, float hang, bool sideExit)
    {
        Decided++;
        if (entered)
        {
            EnteredView++;
        }

        if (cut)
        {
            return;
        }

        Flights++;
        ApexSum += apex;
        if (entered)
        {
            HangSum += hang;
            HangCount++;
        }

        if (sideExit)
        {
            SideExits++;
        }
    }

    /// <summary>The reason --rounds gives for quitting, written with the scene rather than at the round's end.</summary>
    internal void PrepareQuitReason(RunControl? run)
    {
        if (run?.Rounds is { } rounds && _quitReasonFor != rounds)
        {
            _quitReasonFor = rounds;
            _quitReason = $"{rounds} round(s) ended";
        }
    }

    internal void CountRoundEnd(RunControl? run)
    {
        RoundsEnded++;
        LastRoundScore = Score();
        if (run?.Rounds is { } rounds && RoundsEnded >= rounds)
        {
            run.RequestQuit(RoundsEnded == _quitReasonFor ? _quitReason! : $"{RoundsEnded} round(s) ended");
        }
    }

    public void WriteStats(Utf8JsonWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteNumber("launched", Launched);
        writer.WriteNumber("launchedFruit", LaunchedFruit);
        writer.WriteNumber("launchedBombs", LaunchedByType[(int)ObjectType.MinusTenBomb] + LaunchedByType[(int)ObjectType.GameOverBomb]);
        writer.WriteNumber("launchedBananas", LaunchedByType[(int)ObjectType.TwoTimesScoreBanana] + LaunchedByType[(int)ObjectType.FrenzyBanana] + LaunchedByType[(int)ObjectType.FreezeBanana]);
        writer.WriteNumber("inViewFraction", Math.Round(InViewFraction, 4));
        writer.WriteNumber("meanApexViewHeight", Math.Round(MeanApexViewHeight, 4));
        writer.WriteNumber("meanHangSeconds", Math.Round(MeanHangSeconds, 3));
        writer.WriteNumber("sideExits", SideExits);
        writer.WriteNumber("roundsEnded", RoundsEnded);
        writer.WriteNumber("score", RoundsEnded > 0 ? LastRoundScore : Score());
    }

    private int Score() => LastMode is { } mode ? _state.CurrentScore(mode) : 0;
}

using System.Globalization;
using Pulp.Game;

namespace Pulp.Server.Boards;

/// <summary>
/// Each board is a key in the bests table: a mode's all-time, UTC week (ISO) and UTC day boards,
/// and one board per challenge day. A round goes on every board its time and challenge name.
/// </summary>
public static class BoardKeys
{
    public static string Of(GameModes mode, Period period, DateTimeOffset at) => period switch
    {
        Period.All => $"{ModeNames.Of(mode)}:all",
        Period.Week => string.Create(CultureInfo.InvariantCulture,
            $"{ModeNames.Of(mode)}:week:{ISOWeek.GetYear(at.UtcDateTime)}-W{ISOWeek.GetWeekOfYear(at.UtcDateTime):00}"),
        Period.Day => $"{ModeNames.Of(mode)}:day:{Day(at)}",
        _ => throw new ArgumentOutOfRangeException(nameof(period)),
    };

    public static string Challenge(DateOnly day) => "challenge:" + day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static string[] ForRound(GameModes mode, DateTimeOffset at, DateOnly? challenge)
    {
        string[] mine = [Of(mode, Period.All, at), Of(mode, Period.Week, at), Of(mode, Period.Day, at)];
        return challenge is { } day ? [.. mine, Challenge(day)] : mine;
    }

    public static bool TryParsePeriod(string? text, out Period period)
    {
        (var ok, period) = text switch
        {
            null or "" or "all" => (true, Period.All),
            "week" => (true, Period.Week),
            "day" => (true, Period.Day),
            _ => (false, Period.All),
        };
        return ok;
    }

    private static string Day(DateTimeOffset at) => at.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}

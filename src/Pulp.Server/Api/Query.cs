/*
 * Turns raw text from a request into checked values. Each check returns null when the text passes
 * and a ready 400 answer when it doesn't, so a caller returns the result if it is not null and
 * uses the out value only after a null.
 */
using System.Globalization;
using Pulp.Game;
using Pulp.Server.Accounts;
using Pulp.Server.Boards;

namespace Pulp.Server.Api;

/// <summary>Checks of the path and query values every board read takes.</summary>
public static class Query
{
    public const int MaxRows = 100;

    /// <summary>
    /// Missing or empty text gives the fallback, which is not held against max. NumberStyles.None
    /// takes digits alone, so "-1", "+5" and " 5" are refused, as are 0 and numbers too big for an
    /// int.
    /// </summary>
    public static IResult? Count(string? text, int fallback, int max, out int n)
    {
        n = fallback;
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= 1 && n <= max
            ? null
            : ApiError.BadRequest($"n must be a whole number from 1 to {max}");
    }

    public static IResult? Mode(string? text, out GameModes mode) =>
        ModeNames.TryParse(text, out mode) ? null : ApiError.BadRequest("mode must be classic, arcade or relax");

    public static IResult? Period(string? text, out Period period) =>
        BoardKeys.TryParsePeriod(text, out period) ? null : ApiError.BadRequest("period must be all, week or day");

    public static IResult? PlayerId(string? text) =>
        text is not null && PlayerTokens.IsPlayerId(text) ? null : ApiError.BadRequest("the player id is not one this server gives");

    public static IResult? RoundId(string? text) =>
        IsRoundId(text) ? null : ApiError.BadRequest("roundId must be 1 to 64 letters, digits or dashes");

    /// <summary>
    /// Takes ASCII only, so letters and digits of other scripts fail; null and empty fail too.
    /// </summary>
    public static bool IsRoundId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 64)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '-')
            {
                return false;
            }
        }

        return true;
    }
}

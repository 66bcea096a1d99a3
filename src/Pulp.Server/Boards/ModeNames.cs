/*
 * Maps the game modes to and from the words used in requests and board keys.
 */
using Pulp.Game;

namespace Pulp.Server.Boards;

/// <summary>The modes as the API spells them.</summary>
public static class ModeNames
{
    public static string Of(GameModes mode) => mode switch
    {
        GameModes.Classic => "classic",
        GameModes.Arcade => "arcade",
        GameModes.Relax => "relax",
        _ => throw new ArgumentOutOfRangeException(nameof(mode)),
    };

    /// <summary>
    /// Matches exact lower case, so "Classic" fails; a failure leaves Classic in mode.
    /// </summary>
    public static bool TryParse(string? text, out GameModes mode)
    {
        (var ok, mode) = text switch
        {
            "classic" => (true, GameModes.Classic),
            "arcade" => (true, GameModes.Arcade),
            "relax" => (true, GameModes.Relax),
            _ => (false, GameModes.Classic),
        };
        return ok;
    }

    /// <summary>
    /// ChallengeCalendar picks from this by index, so reordering or adding entries changes which
    /// mode a day gets.
    /// </summary>
    public static readonly GameModes[] All = [GameModes.Classic, GameModes.Arcade, GameModes.Relax];
}

/*
 * Translates modes to server names and back; both switches must hold the same pairs.
 */
namespace Pulp.Game;

/// <summary>The names the leaderboard server gives the modes.</summary>
public static class ServerModes
{
    /// <summary>
    /// Any other mode gives null, and ServerRounds.Queue then drops the round.
    /// </summary>
    public static string? Name(GameModes mode) => mode switch
    {
        GameModes.Classic => "classic",
        GameModes.Arcade => "arcade",
        GameModes.Relax => "relax",
        _ => null,
    };

    /// <summary>
    /// The match is case-sensitive: "Classic" gives null, as a null name does.
    /// </summary>
    public static GameModes? Parse(string? name) => name switch
    {
        "classic" => GameModes.Classic,
        "arcade" => GameModes.Arcade,
        "relax" => GameModes.Relax,
        _ => null,
    };
}

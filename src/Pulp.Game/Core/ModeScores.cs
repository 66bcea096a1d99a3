namespace Pulp.Game;

/// <summary>The current and best score of a mode, so scoring code need not pick the field itself.</summary>
public static class ModeScores
{
    public static int Current(GameModes mode) => mode switch
    {
        GameModes.Classic => GameVariables.ClassicModeScore,
        GameModes.Arcade => GameVariables.ArcadeModeScore,
        GameModes.Relax => GameVariables.RelaxModeScore,
        _ => 0,
    };

    public static int Best(GameModes mode) => mode switch
    {
        GameModes.Classic => GameVariables.ClassicModeHighestScore,
        GameModes.Arcade => GameVariables.ArcadeModeHighestScore,
        GameModes.Relax => GameVariables.RelaxModeHighestScore,
        _ => 0,
    };

    /// <summary>Adds points to the score of the mode being played; no mode, no points.</summary>
    public static void Add(GameModes? mode, int points)
    {
        switch (mode)
        {
            case GameModes.Classic:
                GameVariables.ClassicModeScore += points;
                break;
            case GameModes.Arcade:
                GameVariables.ArcadeModeScore += points;
                break;
            case GameModes.Relax:
                GameVariables.RelaxModeScore += points;
                break;
            default:
                break;
        }
    }
}

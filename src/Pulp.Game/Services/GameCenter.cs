using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The leaderboard client. Only the score report the round end makes exists so far.</summary>
public sealed class GameCenter : Behaviour
{
    public static GameCenter? instance;

    protected override void Awake() => instance ??= this;

    /// <summary>Reports a new best score to the mode's leaderboard.</summary>
    public void SetHighScore(GameModes gameMode, int highScore)
    {
        _ = gameMode;
        _ = highScore;
    }
}

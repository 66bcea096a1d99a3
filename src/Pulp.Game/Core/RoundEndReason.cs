using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Why a round ended, as the key of its banner: the clock ran out, three misses, or a bomb.</summary>
public static class RoundEndReason
{
    /// <summary>The missed count a sliced game-over bomb sets; three misses leave it at 3.</summary>
    public const int BombMissedCount = 5;

    public static string KeyFor(GameModes mode, int fruitMissed) => mode switch
    {
        GameModes.Classic => fruitMissed >= BombMissedCount ? TextKeys.BombEnd : TextKeys.ThreeMisses,
        _ => TextKeys.TimesUp,
    };

    /// <summary>The reason of the world's current round.</summary>
    public static string Current(World world)
    {
        var round = GameController.Of(world);
        return round is null || round.IsDestroyed ? TextKeys.GameOver : round.EndReason ?? KeyFor(round.gameModes, GameVariables.Of(world).FruitMissed);
    }
}

namespace Pulp.Game.Replays;

/// <summary>What the watching overlay drives and shows of a replay being played back.</summary>
public interface IReplayTransport
{
    /// <summary>Recorded frames stepped per shown frame: one of <see cref="ReplaySpeeds.All"/>.</summary>
    float Speed { get; set; }

    bool Paused { get; set; }

    /// <summary>How much of the replay has played, 0 to 1.</summary>
    float Progress { get; }

    bool Finished { get; }
}

/// <summary>The speeds a replay can be watched at, picked by the overlay's buttons or the keys 1 to 4.</summary>
public static class ReplaySpeeds
{
    public static readonly float[] All = [0.5f, 1f, 2f, 4f];

    /// <summary>The buttons' captions: numbers and a sign, the same in every language.</summary>
    public static readonly string[] Captions = ["0.5×", "1×", "2×", "4×"];

    /// <summary>The index of the speed nearest to <paramref name="speed"/>.</summary>
    public static int IndexOf(float speed)
    {
        var best = 0;
        for (var i = 1; i < All.Length; i++)
        {
            if (MathF.Abs(All[i] - speed) < MathF.Abs(All[best] - speed))
            {
                best = i;
            }
        }

        return best;
    }
}

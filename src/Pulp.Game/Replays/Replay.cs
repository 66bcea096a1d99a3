namespace Pulp.Game.Replays;

/// <summary>
/// A decoded replay: the header (game version, mode, the round's seed, what the round came to) and
/// every frame's time and input, from the first frame after the round's scene was built to the
/// frame it ended in.
/// </summary>
public sealed class Replay
{
    public required string GameVersion { get; init; }

    public required GameModes Mode { get; init; }

    /// <summary>The language the round was played in (its code, "en"): the interface's layout, and so what a click hits, follows it.</summary>
    public string Language { get; init; } = "en";

    /// <summary>The seed of the round's random source.</summary>
    public required int Seed { get; init; }

    /// <summary>The figures the round ended with when it was played.</summary>
    public required RoundFigures Recorded { get; init; }

    /// <summary>The input held just before the first frame (presses in the first frame compare with it).</summary>
    public required ReplayFrame Start { get; init; }

    /// <summary>The world's clock when the round's scene was built.</summary>
    public ReplayClock Clock { get; init; } = ReplayClock.Fresh;

    public required ReplayFrame[] Frames { get; init; }

    /// <summary>Seconds of play the frames hold.</summary>
    public double Seconds
    {
        get
        {
            var sum = 0d;
            foreach (var f in Frames)
            {
                sum += f.Seconds;
            }

            return sum;
        }
    }
}

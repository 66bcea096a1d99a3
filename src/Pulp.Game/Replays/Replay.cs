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

    /// <summary>The seed of the round's random source.</summary>
    public required int Seed { get; init; }

    /// <summary>The figures the round ended with when it was played.</summary>
    public required RoundFigures Recorded { get; init; }

    /// <summary>The input held just before the first frame (presses in the first frame compare with it).</summary>
    public required ReplayFrame Start { get; init; }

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

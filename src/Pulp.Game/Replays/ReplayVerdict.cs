using System.Text;
using System.Text.Json;

namespace Pulp.Game.Replays;

/// <summary>What verifying a replay found: whether playing it back gave the figures it was recorded with.</summary>
public sealed class ReplayVerdict
{
    private static readonly RoundFigures None = new(0, 0, 0, 0, "");

    public bool Matches { get; init; }

    /// <summary>The one line saying why the file was refused; null when it was played.</summary>
    public string? Refusal { get; init; }

    public GameModes Mode { get; init; }

    public int Seed { get; init; }

    public string GameVersion { get; init; } = "";

    public RoundFigures Recorded { get; init; } = None;

    public RoundFigures Replayed { get; init; } = None;

    /// <summary>Recorded frames played back.</summary>
    public int Frames { get; init; }

    /// <summary>One line of JSON, as --verify-replay prints it.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteBoolean("matches", Matches);
            if (Refusal is not null)
            {
                json.WriteString("refusal", Refusal);
            }
            else
            {
                json.WriteString("mode", Mode.ToString().ToLowerInvariant());
                json.WriteNumber("seed", Seed);
                json.WriteString("gameVersion", GameVersion);
                json.WriteNumber("frames", Frames);
                Write(json, "recorded", Recorded);
                Write(json, "replayed", Replayed);
            }

            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    internal static ReplayVerdict Refused(string refusal) => new() { Refusal = refusal };

    private static void Write(Utf8JsonWriter json, string name, RoundFigures figures)
    {
        json.WriteStartObject(name);
        json.WriteNumber("score", figures.Score);
        json.WriteNumber("cut", figures.Cut);
        json.WriteNumber("missed", figures.Missed);
        json.WriteNumber("combos", figures.Combos);
        json.WriteString("digest", figures.Digest);
        json.WriteEndObject();
    }
}

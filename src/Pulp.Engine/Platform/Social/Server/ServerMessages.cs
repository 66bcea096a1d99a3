using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pulp.Engine;

/// <summary>The leaderboard server's answer to a registration: who the player is and the secret that proves it.</summary>
public sealed record PlayerRegistration(string PlayerId, string Token, string Name)
{
    /// <summary>Made this run and not yet used for a round the server took.</summary>
    [JsonIgnore]
    public bool IsFresh { get; init; }

    // The token is a secret: it never reaches a log line or a screen through ToString.
    public override string ToString() => $"PlayerRegistration {{ PlayerId = {PlayerId}, Name = {Name} }}";
}

/// <summary>A round as it goes to the server: its own id makes a resend the same round.</summary>
public sealed record RoundSubmission(string RoundId, string Mode, long Score, string Replay, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Challenge);

/// <summary>The server's answer to a submitted round.</summary>
public sealed record RoundAccepted(string RoundId, bool Accepted, int Rank);

/// <summary>One row of a server board, or a player's best with its rank.</summary>
public sealed record ServerRow(int Rank, string Name, long Score, string? PlayerId, string? RoundId, DateTime? EndedUtc);

/// <summary>The day's challenge: every player of the day meets the same fruit.</summary>
public sealed record DailyChallenge(string Date, string Mode, int Seed);

internal sealed record PlayerName(string Name);

internal sealed record ServerError(string? Error);

/// <summary>The server's JSON, made at build time, so trimmed and native builds read it too.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(PlayerName))]
[JsonSerializable(typeof(PlayerRegistration))]
[JsonSerializable(typeof(RoundSubmission))]
[JsonSerializable(typeof(RoundAccepted))]
[JsonSerializable(typeof(ServerRow))]
[JsonSerializable(typeof(List<ServerRow>))]
[JsonSerializable(typeof(DailyChallenge))]
[JsonSerializable(typeof(ServerError))]
internal sealed partial class ServerJson : JsonSerializerContext;

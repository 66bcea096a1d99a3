/*
 * Defines the JSON bodies that the endpoints read and write, with serializer metadata generated at
 * build time. Request fields are nullable so that a missing one arrives as null and can be refused
 * by name. A type newly passed to ServerJson.Default needs its own JsonSerializable entry.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Pulp.Server.Accounts;
using Pulp.Server.Boards;
using Pulp.Server.Challenge;

namespace Pulp.Server.Api;

public sealed record RegisterRequest(string? Name);

public sealed record RegisterResponse(string PlayerId, string Token, string Name);

/// <summary>
/// Score is nullable so that an absent score can be told from a real 0.
/// </summary>
public sealed record SubmitRoundRequest(string? RoundId, string? Mode, long? Score, string? Replay, string? Challenge);

public sealed record SubmitRoundResponse(string RoundId, bool Accepted, long Rank);

public sealed record PlayerStanding(long Rank, string Name, long Score, string RoundId);

/// <summary>
/// Numbers are read strictly, so a percent sent as the string "50" fails to parse instead of being
/// converted.
/// </summary>
public sealed record AchievementRequest(string? Id, double? Percent);

public sealed record HealthBody(string Status, string Database, string GameVersion, int Workers);

/// <summary>The request and answer types, compiled ahead.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(SubmitRoundRequest))]
[JsonSerializable(typeof(SubmitRoundResponse))]
[JsonSerializable(typeof(PlayerStanding))]
[JsonSerializable(typeof(AchievementRequest))]
[JsonSerializable(typeof(AchievementRow[]))]
[JsonSerializable(typeof(IReadOnlyList<AchievementRow>))]
[JsonSerializable(typeof(BoardRow[]))]
[JsonSerializable(typeof(IReadOnlyList<BoardRow>))]
[JsonSerializable(typeof(ChallengeDay))]
[JsonSerializable(typeof(HealthBody))]
[JsonSerializable(typeof(ErrorBody))]
public sealed partial class ServerJson : JsonSerializerContext;

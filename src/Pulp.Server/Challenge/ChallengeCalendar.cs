using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Serialization;
using Pulp.Game;
using Pulp.Server.Boards;

namespace Pulp.Server.Challenge;

/// <summary>One challenge a UTC day: its seed and mode come from the day and a secret, so every server of a database names the same one and nobody can work out tomorrow's.</summary>
public sealed class ChallengeCalendar(byte[] secret, TimeProvider time)
{
    public DateOnly Today => DateOnly.FromDateTime(time.GetUtcNow().UtcDateTime);

    public ChallengeDay For(DateOnly day)
    {
        var hash = HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes("pulp-challenge:" + Format(day)));
        var seed = BinaryPrimitives.ReadInt32LittleEndian(hash) & int.MaxValue;
        var mode = ModeNames.All[hash[4] % ModeNames.All.Length];
        return new ChallengeDay(Format(day), ModeNames.Of(mode), seed) { Mode = mode, Day = day };
    }

    public static string Format(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}

/// <summary>The day's challenge as the API shows it.</summary>
public sealed record ChallengeDay(string Date, [property: JsonPropertyName("mode")] string ModeName, int Seed)
{
    [JsonIgnore]
    public GameModes Mode { get; init; }

    [JsonIgnore]
    public DateOnly Day { get; init; }
}

using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Pulp.Server.Accounts;

/// <summary>
/// Player ids and their secret tokens. A token is "playerId.secret"; the database keeps only the
/// SHA-256 of the secret (256 random bits need no slow hash), compared in constant time.
/// </summary>
public static class PlayerTokens
{
    private const int IdBytes = 16;
    private const int SecretBytes = 32;

    public static string NewPlayerId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(IdBytes));

    public static (string Token, byte[] Hash) NewToken(string playerId)
    {
        var secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(SecretBytes));
        return ($"{playerId}.{secret}", Hash(secret));
    }

    public static bool IsPlayerId(ReadOnlySpan<char> text)
    {
        if (text.Length != IdBytes * 2)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The player id and secret of an Authorization header's bearer token, if it is shaped like one.</summary>
    public static bool TryParse(string? authorization, out string playerId, out string secret)
    {
        playerId = secret = "";
        const string scheme = "Bearer ";
        if (authorization is null || !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var token = authorization.AsSpan(scheme.Length).Trim();
        var dot = token.IndexOf('.');
        if (dot < 0 || !IsPlayerId(token[..dot]) || token.Length - dot - 1 is < 1 or > 64)
        {
            return false;
        }

        playerId = token[..dot].ToString();
        secret = token[(dot + 1)..].ToString();
        return true;
    }

    public static bool Matches(string secret, byte[] storedHash) =>
        CryptographicOperations.FixedTimeEquals(Hash(secret), storedHash);

    private static byte[] Hash(string secret) => SHA256.HashData(Encoding.UTF8.GetBytes(secret));
}

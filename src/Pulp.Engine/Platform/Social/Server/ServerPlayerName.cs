namespace Pulp.Engine;

/// <summary>The name a player registers with: trimmed, without control characters, at most 20 characters; "Player" where nothing is left.</summary>
public static class ServerPlayerName
{
    public const int MaxLength = 20;

    public static string From(string? name)
    {
        var kept = new System.Text.StringBuilder(MaxLength);
        foreach (var c in (name ?? string.Empty).Trim())
        {
            if (kept.Length == MaxLength)
            {
                break;
            }

            if (!char.IsControl(c) && !char.IsSurrogate(c))
            {
                kept.Append(c);
            }
        }

        var text = kept.ToString().Trim();
        return text.Length > 0 ? text : "Player";
    }
}

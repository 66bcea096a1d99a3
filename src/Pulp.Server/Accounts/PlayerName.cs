using System.Globalization;

namespace Pulp.Server.Accounts;

/// <summary>The rules for a shown name: trimmed, 1 to 20 characters as a reader counts them, nothing unprintable.</summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>The name to keep, or null with the reason.</summary>
    public static string? Check(string? raw, out string refusal)
    {
        refusal = "";
        var name = raw?.Trim();
        if (string.IsNullOrEmpty(name))
        {
            refusal = "name is missing or blank";
            return null;
        }

        // 20 shown characters; the raw bound keeps a pile of combining marks out.
        if (name.Length > MaxLength * 4 || new StringInfo(name).LengthInTextElements > MaxLength)
        {
            refusal = $"name is longer than {MaxLength} characters";
            return null;
        }

        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsControl(c) || IsBidiControl(c) || c is '\u2028' or '\u2029')
            {
                refusal = "name holds a control character";
                return null;
            }

            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsSurrogate(c))
            {
                refusal = "name is not valid text";
                return null;
            }
        }

        return name;
    }

    // These reorder the text around them, so a name could make a neighbour's score read backwards.
    private static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The popup's languages: the index stored under "Key_Language", the code of the text table,
/// and which system language picks which index.
/// </summary>
public static class PopupLanguages
{
    public const int English = 3;

    /// <summary>Codes by index.</summary>
    public static readonly IReadOnlyList<string> Codes =
    [
        "zh-CN", "da", "nl", "en", "fr", "de", "hi-IN", "id", "it-IT", "ja-JP",
        "ko", "ms", "no", "pt", "ru", "es", "th-TH", "tr", "vi",
    ];

    /// <summary>
    /// The index a system language selects. Only plain Chinese selects Chinese: the simplified
    /// and traditional values fall to English, as do Hindi, Malay and every language not listed.
    /// </summary>
    public static int IndexFor(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese => 0,
        SystemLanguage.Danish => 1,
        SystemLanguage.Dutch => 2,
        SystemLanguage.French => 4,
        SystemLanguage.German => 5,
        SystemLanguage.Indonesian => 7,
        SystemLanguage.Italian => 8,
        SystemLanguage.Japanese => 9,
        SystemLanguage.Korean => 10,
        SystemLanguage.Norwegian => 12,
        SystemLanguage.Portuguese => 13,
        SystemLanguage.Russian => 14,
        SystemLanguage.Spanish => 15,
        SystemLanguage.Thai => 16,
        SystemLanguage.Turkish => 17,
        SystemLanguage.Vietnamese => 18,
        _ => English,
    };

    /// <summary>
    /// The index for a code the player asked for: a table code ("th-TH"), or its language alone
    /// ("th", "hi", "ms"); null when the table has no such language.
    /// </summary>
    public static int? IndexForCode(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var wanted = code.Trim().Replace('_', '-');
        for (var i = 0; i < Codes.Count; i++)
        {
            if (string.Equals(Codes[i], wanted, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        var language = Primary(wanted);
        for (var i = 0; i < Codes.Count; i++)
        {
            if (string.Equals(Primary(Codes[i]), language, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return language.Equals("nb", StringComparison.OrdinalIgnoreCase) || language.Equals("nn", StringComparison.OrdinalIgnoreCase) ? 12 : null;
    }

    private static string Primary(string code)
    {
        var dash = code.IndexOf('-', StringComparison.Ordinal);
        return dash < 0 ? code : code[..dash];
    }
}

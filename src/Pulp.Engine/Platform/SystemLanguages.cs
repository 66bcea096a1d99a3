using System.Globalization;

namespace Pulp.Engine;

/// <summary>
/// Reads the system language. The runtime runs with invariant globalisation, so on Linux and the
/// BSDs the locale comes from the environment as gettext reads it (LANGUAGE, then LC_ALL,
/// LC_MESSAGES, LANG); on Windows and macOS from the UI culture (on Windows, which has no culture
/// name in that mode, the user's locale), then the same variables.
/// </summary>
public static class SystemLanguages
{
    /// <summary>The language of this process's environment and culture.</summary>
    public static SystemLanguage Current()
    {
        string? culture = null;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            culture = CultureInfo.CurrentUICulture.Name;
            if (string.IsNullOrEmpty(culture))
            {
                culture = WindowsLocale.UserLocaleName();
            }
        }

        return Detect(Environment.GetEnvironmentVariable, culture);
    }

    /// <summary>The language from environment variables (by name) and, where there is one, a UI culture name.</summary>
    public static SystemLanguage Detect(Func<string, string?> environment, string? uiCulture = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrEmpty(uiCulture))
        {
            var fromCulture = FromLocale(uiCulture);
            if (fromCulture != SystemLanguage.Unknown)
            {
                return fromCulture;
            }
        }

        var locale = FirstSet(environment, "LC_ALL", "LC_MESSAGES", "LANG");

        // gettext ignores LANGUAGE under the C locale, and so do we.
        var list = environment("LANGUAGE");
        if (!string.IsNullOrEmpty(list) && locale is not null && !IsCLocale(locale))
        {
            foreach (var entry in list.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var language = FromLocale(entry);
                if (language != SystemLanguage.Unknown)
                {
                    return language;
                }
            }
        }

        return locale is null ? SystemLanguage.Unknown : FromLocale(locale);
    }

    /// <summary>
    /// The language of a locale or culture name: "de_DE.UTF-8", "pt-BR", "zh_TW", "zh-Hans",
    /// "sr@latin". Anything unrecognised, and the C locale, is <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale) || IsCLocale(locale))
        {
            return SystemLanguage.Unknown;
        }

        var name = locale.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }

        var parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return SystemLanguage.Unknown;
        }

        var language = parts[0].ToLowerInvariant();
        if (language is "zh")
        {
            return parts.Length == 1 ? SystemLanguage.Chinese : ChineseVariant(parts[1..]);
        }

        return language switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "ms" => SystemLanguage.Malay,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    private static SystemLanguage ChineseVariant(string[] rest)
    {
        foreach (var part in rest)
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS" or "CN" or "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT" or "TW" or "HK" or "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }

        return SystemLanguage.Chinese;
    }

    private static string? FirstSet(Func<string, string?> environment, params string[] names)
    {
        foreach (var name in names)
        {
            var value = environment(name);
            if (!string.IsNullOrEmpty(value))
            {
                return value;
            }
        }

        return null;
    }

    private static bool IsCLocale(string? locale) =>
        locale is not null && (locale == "C" || locale == "POSIX" || locale.StartsWith("C.", StringComparison.Ordinal));
}

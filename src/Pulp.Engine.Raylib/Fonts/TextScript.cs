namespace Pulp.Engine.Raylib;

/// <summary>The script families that need their own font.</summary>
internal enum TextScript
{
    /// <summary>Spaces, digits and punctuation: drawn with the script around them.</summary>
    Neutral,
    Latin,

    /// <summary>Latin letters of a Vietnamese text, which need a font with its stacked accents.</summary>
    Vietnamese,
    Greek,
    Cyrillic,
    Thai,
    Devanagari,
    Han,
    Kana,
    Hangul,
}

internal static class TextScripts
{
    public const int Count = (int)TextScript.Hangul + 1;

    public static TextScript Of(int cp) => cp switch
    {
        < 0x30 => TextScript.Neutral,
        <= 0x39 => TextScript.Neutral,
        < 0x41 => TextScript.Neutral,
        <= 0x5A => TextScript.Latin,
        < 0x61 => TextScript.Neutral,
        <= 0x7A => TextScript.Latin,
        < 0xC0 => TextScript.Neutral,
        <= 0x24F => TextScript.Latin,
        < 0x370 => TextScript.Latin,
        <= 0x3FF => TextScript.Greek,
        <= 0x52F => TextScript.Cyrillic,
        >= 0x900 and <= 0x97F => TextScript.Devanagari,
        >= 0xA8E0 and <= 0xA8FF => TextScript.Devanagari,
        >= 0xE00 and <= 0xE7F => TextScript.Thai,
        >= 0x1100 and <= 0x11FF => TextScript.Hangul,
        >= 0x1E00 and <= 0x1EFF => TextScript.Latin,
        >= 0x2000 and <= 0x206F => TextScript.Neutral,
        >= 0x3000 and <= 0x303F => TextScript.Han,
        >= 0x3040 and <= 0x30FF => TextScript.Kana,
        >= 0x3130 and <= 0x318F => TextScript.Hangul,
        >= 0x31F0 and <= 0x31FF => TextScript.Kana,
        >= 0x3400 and <= 0x9FFF => TextScript.Han,
        >= 0xAC00 and <= 0xD7AF => TextScript.Hangul,
        >= 0xF900 and <= 0xFAFF => TextScript.Han,
        >= 0xFF00 and <= 0xFFEF => TextScript.Han,
        >= 0x20000 and <= 0x2FFFF => TextScript.Han,
        _ => TextScript.Latin,
    };

    /// <summary>The fontconfig language that needs the script.</summary>
    public static string Language(TextScript script) => script switch
    {
        TextScript.Greek => "el",
        TextScript.Cyrillic => "ru",
        TextScript.Thai => "th",
        TextScript.Devanagari => "hi",
        TextScript.Han => "zh-cn",
        TextScript.Kana => "ja",
        TextScript.Hangul => "ko",
        TextScript.Vietnamese => "vi",

        // Turkish needs the most letters of the Latin-script languages the game speaks.
        _ => "tr",
    };

    /// <summary>The Debian and Ubuntu package with a font for the script.</summary>
    public static string DebianPackage(TextScript script) => script switch
    {
        TextScript.Thai or TextScript.Devanagari => "fonts-noto-core",
        TextScript.Han or TextScript.Kana or TextScript.Hangul => "fonts-noto-cjk",
        _ => "fonts-dejavu-core",
    };

    /// <summary>Letters only Vietnamese uses among the game's languages.</summary>
    public static bool IsVietnamese(int cp) =>
        cp is (>= 0x1EA0 and <= 0x1EF9) or 0x102 or 0x103 or 0x110 or 0x111 or 0x1A0 or 0x1A1 or 0x1AF or 0x1B0;
}

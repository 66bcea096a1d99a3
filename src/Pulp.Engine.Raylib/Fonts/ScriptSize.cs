namespace Pulp.Engine.Raylib;

/// <summary>
/// How much larger a script's font is drawn than its size says, and how far its glyphs move down,
/// so every script reads as large as the Latin text beside it: fonts are sized by the height of
/// their whole line (ascender to descender), and the tall lines that Thai marks and Chinese
/// ideographs need make their letters look small. Alphabets are matched by x-height, the blocky
/// scripts by their fonts' cap height; baselines stay on the Latin baseline.
/// </summary>
internal readonly record struct ScriptSize(float Scale, float Drop)
{
    public static readonly ScriptSize Same = new(1f, 0f);

    // Beyond this a font's own numbers are not to be trusted.
    private const float Largest = 1.6f;

    /// <summary>The size of a script's font against the Latin font's metrics.</summary>
    public static ScriptSize For(TextScript script, in SfntMetrics latin, in SfntMetrics own)
    {
        if (script is TextScript.Latin or TextScript.Neutral or TextScript.Devanagari)
        {
            return Same;
        }

        var byCap = script is TextScript.Han or TextScript.Kana or TextScript.Hangul;
        var reference = Share(byCap ? latin.CapHeight : latin.XHeight, latin);
        var mine = Share(byCap ? own.CapHeight : own.XHeight, own);
        if (reference <= 0f || mine <= 0f)
        {
            return Same;
        }

        var scale = Math.Clamp(reference / mine, 1f / Largest, Largest);

        // Raylib puts a glyph's line top at the pen; the baselines meet when the drop makes up the difference in ascent.
        return new ScriptSize(scale, Share(latin.Ascender, latin) - (Share(own.Ascender, own) * scale));
    }

    private static float Share(int units, in SfntMetrics m) => m.Ascender - m.Descender > 0 ? (float)units / (m.Ascender - m.Descender) : 0f;
}

using System.Text;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// A text split into codepoints, each with the font slot of its script and its glyph index,
/// and into lines. Rebuilt only when the string changes or a font is loaded again.
/// </summary>
internal sealed class TextLayout
{
    private int[] _codepoints = new int[16];
    private int[] _slots = new int[16];
    private int[] _glyphs = new int[16];
    private float[] _advances = new float[16];
    private float _brokenFor = float.NaN;
    private float _brokenSpacing;
    private readonly List<TextLine> _lines = [];

    public int TextVersion { get; private set; } = -1;

    public int Generation { get; private set; } = -1;

    public int Count { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Count);

    public ReadOnlySpan<int> Slots => _slots.AsSpan(0, Count);

    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, Count);

    /// <summary>Splits the string and asks the fonts for its codepoints (first half of a rebuild).</summary>
    public void Prepare(Text text, FontLibrary fonts)
    {
        if (text.TextVersion == TextVersion)
        {
            return;
        }

        TextVersion = text.TextVersion;
        Generation = -1;
        var s = text.Value;
        Count = 0;
        var hasKana = false;
        var hasHangul = false;
        var hasVietnamese = false;
        foreach (var rune in s.EnumerateRunes())
        {
            var script = TextScripts.Of(rune.Value);
            hasKana |= script == TextScript.Kana;
            hasHangul |= script == TextScript.Hangul;
            hasVietnamese |= TextScripts.IsVietnamese(rune.Value);
        }

        var latin = hasVietnamese ? TextScript.Vietnamese : TextScript.Latin;

        var previous = latin;
        foreach (var rune in s.EnumerateRunes())
        {
            var cp = rune.Value;
            var script = TextScripts.Of(cp);
            if (script == TextScript.Neutral)
            {
                // ASCII punctuation and digits come from the Latin font; other marks follow their neighbours.
                script = cp < 0x80 ? latin : previous;
            }
            else if (script == TextScript.Latin)
            {
                script = latin;
            }
            else if (script == TextScript.Han)
            {
                script = hasKana ? TextScript.Kana : hasHangul ? TextScript.Hangul : TextScript.Han;
            }

            previous = script;
            Grow();
            _codepoints[Count] = cp;
            var slot = cp == '\n' ? FontLibrary.BuiltIn : fonts.SlotFor(script);
            _slots[Count] = slot;
            if (cp != '\n')
            {
                fonts.Require(slot, cp);
            }

            Count++;
        }

        ReorderDevanagariVowelI();
    }

    /// <summary>
    /// Looks up glyphs against the loaded fonts and breaks lines to a width in font sizes (em;
    /// infinity for no wrapping), with letter spacing in em. Cheap when nothing changed.
    /// </summary>
    public void Resolve(FontLibrary fonts, float wrapEm, float spacingEm)
    {
        if (Generation != fonts.Generation)
        {
            Generation = fonts.Generation;
            _brokenFor = float.NaN;
            for (var i = 0; i < Count; i++)
            {
                var cp = _codepoints[i];
                if (cp == '\n')
                {
                    _glyphs[i] = -1;
                    _advances[i] = 0f;
                    continue;
                }

                var font = fonts.Font(_slots[i]);
                var index = RL.GetGlyphIndex(font, cp);
                _glyphs[i] = index;
                _advances[i] = Advance(font, index, _slots[i]) / font.BaseSize;
            }
        }

        if (wrapEm == _brokenFor && spacingEm == _brokenSpacing)
        {
            return;
        }

        _brokenFor = wrapEm;
        _brokenSpacing = spacingEm;
        TextLines.Break(Codepoints, _advances.AsSpan(0, Count), wrapEm, spacingEm, _lines);
    }

    /// <summary>
    /// Advance of a glyph in font pixels at its base size. Combining marks advance by 0; only the
    /// built-in font leaves advances out and means the glyph's width.
    /// </summary>
    public static unsafe float Advance(Rl.Font font, int index, int slot)
    {
        var glyph = font.Glyphs[index];
        return slot == FontLibrary.BuiltIn && glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX;
    }

    /// <summary>
    /// The short i vowel sign is typed after its consonant cluster but drawn before it; with no
    /// shaping engine, moving it in front of the cluster is what makes Hindi readable.
    /// </summary>
    private void ReorderDevanagariVowelI()
    {
        for (var i = 1; i < Count; i++)
        {
            if (_codepoints[i] != 0x93F || !IsDevanagariConsonant(_codepoints[i - 1]))
            {
                continue;
            }

            var j = i - 1;
            while (j >= 2 && _codepoints[j - 1] == 0x94D && IsDevanagariConsonant(_codepoints[j - 2]))
            {
                j -= 2;
            }

            var cp = _codepoints[i];
            var slot = _slots[i];
            Array.Copy(_codepoints, j, _codepoints, j + 1, i - j);
            Array.Copy(_slots, j, _slots, j + 1, i - j);
            _codepoints[j] = cp;
            _slots[j] = slot;
        }
    }

    private static bool IsDevanagariConsonant(int cp) => cp is (>= 0x915 and <= 0x939) or (>= 0x958 and <= 0x95F);

    private void Grow()
    {
        if (Count < _codepoints.Length)
        {
            return;
        }

        Array.Resize(ref _codepoints, _codepoints.Length * 2);
        Array.Resize(ref _slots, _slots.Length * 2);
        Array.Resize(ref _glyphs, _glyphs.Length * 2);
        Array.Resize(ref _advances, _advances.Length * 2);
    }
}

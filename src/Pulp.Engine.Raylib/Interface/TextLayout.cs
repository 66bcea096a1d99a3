using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// A text shaped into positioned glyphs and broken into lines. Each run of one font is shaped by
/// HarfBuzz when the string changes (kerning, marks above and below, reordered vowels and
/// conjuncts); later frames only look glyphs up again when a font was loaded again, so a text
/// that does not change costs no shaping. Sizes are in font sizes (em: the rasterised height).
/// </summary>
internal sealed class TextLayout
{
    // A glyph that continues a cluster: never a break opportunity, never a space.
    private const int InsideCluster = 0x200D;

    // Room for a toast's line or a button's label as made, so a text first shown in play grows nothing.
    private int[] _codepoints = new int[64];
    private int[] _runSlots = new int[64];
    private int _codepointCount;

    private int[] _slots = new int[64];
    private int[] _glyphs = new int[64];
    private int[] _clusters = new int[64];
    private int[] _breaks = new int[64];
    private int[] _atlas = new int[64];
    private float[] _advances = new float[64];
    private float[] _offsetsX = new float[64];
    private float[] _offsetsY = new float[64];
    private float _brokenFor = float.NaN;
    private float _brokenSpacing;
    private readonly List<TextLine> _lines = new(8);

    // A text shrinks no further than this; past it, it is better clipped than unreadable.
    private const float SmallestFit = 0.35f;
    private const int FitAttempts = 16;
    private FitKey? _fitFor;
    private float _fit = 1f;

    public int TextVersion { get; private set; } = -1;

    public int Generation { get; private set; } = -1;

    /// <summary>Number of glyphs.</summary>
    public int Count { get; private set; }

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The text's codepoints, in typed order.</summary>
    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _codepointCount);

    /// <summary>Per glyph: the codepoint that starts its cluster, or a joiner for the rest of a cluster.</summary>
    public ReadOnlySpan<int> Breaks => _breaks.AsSpan(0, Count);

    public ReadOnlySpan<int> Slots => _slots.AsSpan(0, Count);

    /// <summary>Per glyph: its index in its font (a codepoint for the built-in font).</summary>
    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, Count);

    /// <summary>Per glyph: the index in <see cref="Codepoints"/> of the first codepoint of its cluster.</summary>
    public ReadOnlySpan<int> Clusters => _clusters.AsSpan(0, Count);

    /// <summary>Per glyph: where it sits in its loaded font, or -1 for nothing to draw.</summary>
    public ReadOnlySpan<int> Atlas => _atlas.AsSpan(0, Count);

    public ReadOnlySpan<float> Advances => _advances.AsSpan(0, Count);

    public ReadOnlySpan<float> OffsetsX => _offsetsX.AsSpan(0, Count);

    /// <summary>Per glyph: offset in em, y up (as HarfBuzz gives it).</summary>
    public ReadOnlySpan<float> OffsetsY => _offsetsY.AsSpan(0, Count);

    /// <summary>Splits the string into font runs and shapes them (first half of a rebuild).</summary>
    public void Prepare(Text text, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.TextVersion == TextVersion)
        {
            return;
        }

        TextVersion = text.TextVersion;
        Generation = -1;
        _brokenFor = float.NaN;
        Prepare(text.Value, fonts);
    }

    /// <summary>Shapes a string; the text-free half, for tests.</summary>
    public void Prepare(string value, FontLibrary fonts)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(fonts);
        SplitIntoRuns(value, fonts);
        _fitFor = null;
        Count = 0;
        var start = 0;
        while (start < _codepointCount)
        {
            // A line break has the built-in slot, so it never joins a shaped run.
            var slot = _runSlots[start];
            var end = start + 1;
            while (end < _codepointCount && _runSlots[end] == slot)
            {
                end++;
            }

            var shaper = fonts.Shaper(slot);
            if (shaper is null)
            {
                AddUnshaped(start, end);
            }
            else
            {
                AddShaped(shaper, fonts, slot, start, end);
            }

            start = end;
        }
    }

    /// <summary>
    /// Looks glyphs up against the loaded fonts and breaks lines to a width in em (infinity for
    /// no wrapping), with letter spacing in em. Cheap when nothing changed.
    /// </summary>
    public void Resolve(FontLibrary fonts, float wrapEm, float spacingEm)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (Generation != fonts.Generation)
        {
            Generation = fonts.Generation;
            _brokenFor = float.NaN;
            for (var i = 0; i < Count; i++)
            {
                if (_breaks[i] == '\n')
                {
                    _atlas[i] = -1;
                }
                else if (_slots[i] == FontLibrary.BuiltIn)
                {
                    ResolveBuiltIn(i);
                }
                else
                {
                    _atlas[i] = fonts.AtlasIndex(_slots[i], _glyphs[i]);
                }
            }
        }

        if (wrapEm == _brokenFor && spacingEm == _brokenSpacing)
        {
            return;
        }

        _brokenFor = wrapEm;
        _brokenSpacing = spacingEm;
        TextLines.Break(Breaks, Advances, wrapEm, spacingEm, _lines);
    }

    /// <summary>
    /// The share of its size a text is drawn at so it fits a box of the given size in em: the
    /// widest line within the width and, when it takes several lines, all of them within the
    /// height (never less than one line). Breaks the lines for that size. Worked out again only
    /// when the text, its fonts or its box change.
    /// </summary>
    public float Fit(FontLibrary fonts, bool wrap, float widthEm, float heightEm, float spacingEm, float lineHeight)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var key = new FitKey(TextVersion, fonts.Generation, wrap, widthEm, heightEm, spacingEm, lineHeight);
        if (key == _fitFor)
        {
            Resolve(fonts, wrap ? widthEm / _fit : float.PositiveInfinity, spacingEm);
            return _fit;
        }

        var fit = 1f;
        if (widthEm > 0f && float.IsFinite(widthEm))
        {
            for (var attempt = 0; attempt < FitAttempts; attempt++)
            {
                Resolve(fonts, wrap ? widthEm / fit : float.PositiveInfinity, spacingEm);
                var widest = 0f;
                foreach (var line in _lines)
                {
                    widest = MathF.Max(widest, line.Width);
                }

                var tall = _lines.Count > 1 ? ((_lines.Count - 1) * lineHeight) + 1f : 0f;
                var byWidth = widest * fit > widthEm * 1.001f ? widthEm / widest : fit;
                var byHeight = tall * fit > MathF.Max(heightEm, 1f) * 1.001f ? MathF.Max(heightEm, 1f) / tall : fit;
                var next = MathF.Min(byWidth, byHeight);
                if (next >= fit)
                {
                    break;
                }

                // Smaller type fits more on a line, so a wrapped text is broken again at the new size.
                fit = MathF.Max(SmallestFit, wrap ? MathF.Min(next, fit * 0.95f) : next);
                if (fit <= SmallestFit)
                {
                    break;
                }
            }
        }

        _fitFor = key;
        _fit = fit;
        Resolve(fonts, wrap ? widthEm / fit : float.PositiveInfinity, spacingEm);
        return fit;
    }

    private void SplitIntoRuns(string s, FontLibrary fonts)
    {
        _codepointCount = 0;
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
            if (_codepointCount == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, _codepoints.Length * 2);
                Array.Resize(ref _runSlots, _runSlots.Length * 2);
            }

            _codepoints[_codepointCount] = cp;
            _runSlots[_codepointCount] = cp == '\n' ? FontLibrary.BuiltIn : fonts.SlotFor(script);
            _codepointCount++;
        }
    }

    private void AddShaped(FontShaper shaper, FontLibrary fonts, int slot, int start, int end)
    {
        var run = shaper.Shape(Codepoints, start, end - start);
        var glyphs = run.Glyphs;
        var positions = run.Positions;
        var scale = run.EmPerUnit * fonts.Size(slot).Scale;
        var previousCluster = -1;
        for (var g = 0; g < glyphs.Length; g++)
        {
            var i = Add();
            var glyph = (int)glyphs[g].Codepoint;
            var cluster = (int)glyphs[g].Cluster;
            _slots[i] = slot;
            _glyphs[i] = glyph;
            _clusters[i] = cluster;
            _breaks[i] = cluster != previousCluster ? _codepoints[cluster] : InsideCluster;
            _advances[i] = positions[g].XAdvance * scale;
            _offsetsX[i] = positions[g].XOffset * scale;
            _offsetsY[i] = positions[g].YOffset * scale;
            _atlas[i] = -1;
            previousCluster = cluster;
            fonts.Require(slot, glyph);
        }
    }

    private void AddUnshaped(int start, int end)
    {
        for (var c = start; c < end; c++)
        {
            var i = Add();
            _slots[i] = FontLibrary.BuiltIn;
            _glyphs[i] = _codepoints[c];
            _clusters[i] = c;
            _breaks[i] = _codepoints[c];
            _advances[i] = 0f;
            _offsetsX[i] = 0f;
            _offsetsY[i] = 0f;
            _atlas[i] = -1;
        }
    }

    /// <summary>The built-in font has ASCII only: what it lacks is left out rather than drawn as '?'.</summary>
    private unsafe void ResolveBuiltIn(int i)
    {
        var font = RL.GetFontDefault();
        var index = RL.GetGlyphIndex(font, _glyphs[i]);
        var found = index >= 0 && index < font.GlyphCount && font.Glyphs[index].Value == _glyphs[i];
        _atlas[i] = found ? index : -1;
        _advances[i] = found ? BuiltInAdvance(font, index) / font.BaseSize : 0f;
    }

    private static unsafe float BuiltInAdvance(Rl.Font font, int index)
    {
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX == 0 ? font.Recs[index].Width : glyph.AdvanceX;
    }

    private int Add()
    {
        if (Count == _glyphs.Length)
        {
            var size = _glyphs.Length * 2;
            Array.Resize(ref _slots, size);
            Array.Resize(ref _glyphs, size);
            Array.Resize(ref _clusters, size);
            Array.Resize(ref _breaks, size);
            Array.Resize(ref _atlas, size);
            Array.Resize(ref _advances, size);
            Array.Resize(ref _offsetsX, size);
            Array.Resize(ref _offsetsY, size);
        }

        return Count++;
    }
}

/// <summary>What a text's fit was worked out for.</summary>
internal readonly record struct FitKey(int TextVersion, int FontGeneration, bool Wrap, float WidthEm, float HeightEm, float SpacingEm, float LineHeight);

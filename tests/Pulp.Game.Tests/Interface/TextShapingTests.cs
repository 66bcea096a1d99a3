/*
 * Checks that text is shaped into the right glyphs, clusters and advances for Latin, Thai and
 * Devanagari, using installed fonts. Most tests first call ShaperFor, which skips the test when
 * the script has no font, and then Shape, which lays the string out through the same font library.
 * One test forces garbage collection between two shapings, and another rewrites a font file's
 * character map and reads it back through FontShaper.
 */
using System.Runtime;
using Pulp.Engine;
using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Interface;

/// <summary>
/// Shaping on the fonts the game finds on this machine (CI installs the Noto, Comfortaa and
/// DejaVu fonts). A test skips only when no font for its script is installed.
/// </summary>
public sealed class TextShapingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own library and disposes it
    /// afterwards.
    /// </summary>
    private readonly FontLibrary _fonts = new(new Log(TextWriter.Null));

    public void Dispose() => _fonts.Dispose();

    // Clusters are the index of the first codepoint each glyph stands for, in drawing order.
    [Theory]
    [InlineData(nameof(TextScript.Latin), "AV", "0,1")]
    [InlineData(nameof(TextScript.Thai), "ที่", "0,0,0")]
    [InlineData(nameof(TextScript.Thai), "น้ำ", "0,0,0,0")]
    [InlineData(nameof(TextScript.Thai), "สวัสดี", "0,1,1,3,4,4")]
    [InlineData(nameof(TextScript.Devanagari), "कि", "0,0")]
    [InlineData(nameof(TextScript.Devanagari), "क्ष", "0")]
    [InlineData(nameof(TextScript.Devanagari), "नमस्ते", "0,1,2,4,4")]
    [InlineData(nameof(TextScript.Devanagari), "क्षत्रिय", "0,3,3,7")]
    [InlineData(nameof(TextScript.Thai), "ok\nที่ AV", "0,1,2,3,3,3,6,7,8")]
    public void RunsShapeIntoClusters(string script, string text, string clusters)
    {
        // Called only for its skip; the shaper it returns is not needed here.
        ShaperFor(Enum.Parse<TextScript>(script));
        var layout = Shape(text);

        // In "नमस्ते" codepoints 2 and 3 share one glyph, so no cluster 3 appears, while
        // codepoints 4 and 5 give two glyphs that both carry cluster 4.
        Assert.Equal(clusters, string.Join(',', layout.Clusters.ToArray()));
        for (var i = 0; i < layout.Count; i++)
        {
            Assert.True(layout.Glyphs[i] > 0, $"glyph {i} of {text} is missing from the font");
            // The first glyph of a cluster carries the codepoint the cluster starts at, and
            // further ones carry the zero width joiner. Clusters 0,0,0 thus give one letter and
            // two joiners. Runes are counted, not chars, because clusters are codepoint indexes.
            Assert.Equal(layout.Breaks[i], i > 0 && layout.Clusters[i] == layout.Clusters[i - 1] ? 0x200D : text.EnumerateRunes().ElementAt(layout.Clusters[i]).Value);
        }
    }

    [Fact]
    public void ThaiMarksTakeNoAdvanceAndSitOverTheirConsonant()
    {
        ShaperFor(TextScript.Thai);
        var layout = Shape("ที่นี่");

        Assert.Equal(6, layout.Count);
        // Glyphs 0 and 3 are the consonants; each is followed by its vowel sign and tone mark.
        foreach (var mark in (int[])[1, 2, 4, 5])
        {
            Assert.Equal(0f, layout.Advances[mark]);

            // Pulled back over the base, never to the right of where the next letter starts.
            Assert.True(layout.OffsetsX[mark] <= 0f);
        }

        // Without this check, a run whose advances were all zero would pass the loop.
        Assert.True(layout.Advances[0] > 0.2f && layout.Advances[3] > 0.2f);
    }

    [Fact]
    public void HindiShortIComesBeforeItsConsonantAndConjunctsHaveNoCodepoint()
    {
        var shaper = ShaperFor(TextScript.Devanagari);

        var ki = Shape("कि");
        // The string stores the consonant first, but the vowel sign is drawn to its left, so the
        // consonant's glyph must come second.
        Assert.Equal(shaper.GlyphFor('क'), ki.Glyphs[1]);
        Assert.NotEqual(shaper.GlyphFor('क'), ki.Glyphs[0]);

        var ksha = Shape("क्ष");
        Assert.Equal(1, ksha.Count);
        // The single glyph must be neither of the letters nor the sign that joins them, which
        // shows that a real conjunct was formed.
        foreach (var cp in (int[])['क', 0x94D, 'ष'])
        {
            Assert.NotEqual(shaper.GlyphFor(cp), ksha.Glyphs[0]);
        }
    }

    [Fact]
    public void KerningPullsVCloserToA()
    {
        ShaperFor(TextScript.Latin);
        // Both values are the advance of the first A, so only the letter after it can make them
        // differ.
        var av = Shape("AV").Advances[0];
        var aa = Shape("AA").Advances[0];

        Assert.True(av < aa - 0.01f, $"A before V advances {av} em, before A {aa} em");
    }

    [Fact]
    public void ShapingAfterTheCollectorMovedAndReusedMemoryGivesTheSameRun()
    {
        // A scene change collects garbage; the shaper's font must not live in memory it moves or frees.
        ShaperFor(TextScript.Latin);
        var before = Shape("BEST 0").Advances.ToArray();

        // Large objects are not compacted by default; this setting applies to the next blocking
        // full collection, so it has to come before the Collect call.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var filler = new List<byte[]>();
        for (var i = 0; i < 64; i++)
        {
            // At 256 KB each block lands on the large object heap, and the fill overwrites memory
            // the collection has freed there.
            var block = new byte[256 * 1024];
            Array.Fill(block, (byte)0xA5);
            filler.Add(block);
        }

        var after = Shape("BEST 0").Advances.ToArray();

        GC.KeepAlive(filler);
        Assert.Equal(before, after);
        Assert.All(after, a => Assert.InRange(a, 0f, 1.5f));
    }

    [Fact]
    public void TheRasterisedCopyMapsEveryGlyphIndexToItsOwnCodepoint()
    {
        var face = new SystemFontsProbe().Face(TextScript.Devanagari);
        var bytes = File.ReadAllBytes(face.Path);
        // A collection file holds several faces, so the one the probe chose is extracted before
        // its tables are rewritten.
        var single = SfntCollection.IsCollection(bytes) ? SfntCollection.ExtractFace(bytes, face.Index)! : bytes;

        var copy = SfntTables.WithGlyphIndexMap(single);

        Assert.NotNull(copy);
        using var original = FontShaper.Create(single)!;
        using var mapped = FontShaper.Create(copy)!;
        var conjunct = Shape("क्ष").Glyphs[0];
        // The conjunct's index comes from the library's font and the copy from the probe's, so
        // both must have found the same Devanagari font. The next check covers the highest glyph
        // index.
        Assert.Equal(conjunct, mapped.GlyphFor(SfntTables.GlyphBase + conjunct));
        Assert.Equal(original.Metrics.GlyphCount - 1, mapped.GlyphFor(SfntTables.GlyphBase + original.Metrics.GlyphCount - 1));
        // Ordinary letters are no longer mapped in the copy and give glyph 0, the missing glyph.
        Assert.Equal(0, mapped.GlyphFor('क'));
    }

    private FontShaper ShaperFor(TextScript script)
    {
        var shaper = _fonts.Shaper(_fonts.SlotFor(script));
        Assert.SkipWhen(shaper is null, $"No {script} font on this machine");
        return shaper!;
    }

    private TextLayout Shape(string text)
    {
        // Prepare alone fills the glyphs, clusters and advances read here; no line width has to be
        // resolved.
        var layout = new TextLayout();
        layout.Prepare(text, _fonts);
        return layout;
    }

    private sealed class SystemFontsProbe
    {
        private readonly SystemFonts _system = new(new Log(TextWriter.Null));

        public FontFace Face(TextScript script)
        {
            var face = _system.For(script);
            Assert.SkipWhen(face is null, $"No {script} font on this machine");
            return face!.Value;
        }
    }
}

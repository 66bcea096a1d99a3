using Hb = HarfBuzzSharp;

namespace Pulp.Engine.Raylib;

/// <summary>Glyphs of one shaped run, valid until the next run is shaped.</summary>
internal readonly ref struct ShapedRun(ReadOnlySpan<Hb.GlyphInfo> glyphs, ReadOnlySpan<Hb.GlyphPosition> positions, float emPerUnit)
{
    /// <summary>Glyph index (in <c>Codepoint</c>) and cluster, the index of its first codepoint in the text.</summary>
    public ReadOnlySpan<Hb.GlyphInfo> Glyphs { get; } = glyphs;

    /// <summary>Advances and offsets in font units, y up.</summary>
    public ReadOnlySpan<Hb.GlyphPosition> Positions { get; } = positions;

    /// <summary>
    /// Font units to the size the layout measures in: one is the rasterised pixel height
    /// (ascender to descender), the same scale Raylib rasterises at.
    /// </summary>
    public float EmPerUnit { get; } = emPerUnit;
}

/// <summary>
/// One font face for HarfBuzz: shapes runs of codepoints into positioned glyph indices
/// (kerning, mark placement, reordering and conjuncts come from the font's own tables).
/// </summary>
internal sealed class FontShaper : IDisposable
{
    private readonly Hb.Blob _blob;
    private readonly Hb.Face _face;
    private readonly Hb.Font _font;
    private readonly Hb.Buffer _buffer = new();

    private FontShaper(Hb.Blob blob, Hb.Face face, Hb.Font font, SfntMetrics metrics)
    {
        _blob = blob;
        _face = face;
        _font = font;
        Metrics = metrics;
        EmPerUnit = 1f / Math.Max(1, metrics.Ascender - metrics.Descender);
    }

    public SfntMetrics Metrics { get; }

    public float EmPerUnit { get; }

    /// <summary>A shaper for a single font file's bytes; null when its tables cannot be read.</summary>
    public static FontShaper? Create(byte[] font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (SfntTables.ReadMetrics(font) is not { } metrics)
        {
            return null;
        }

        // HarfBuzz copies the bytes while they are pinned. A blob made from a stream would point
        // into a managed array the collector may move or free, and later runs would shape with
        // garbage metrics.
        Hb.Blob blob;
        unsafe
        {
            fixed (byte* bytes = font)
            {
                blob = new Hb.Blob((IntPtr)bytes, font.Length, Hb.MemoryMode.Duplicate);
            }
        }

        var face = new Hb.Face(blob, 0);
        return new FontShaper(blob, face, new Hb.Font(face), metrics);
    }

    /// <summary>The glyph the font maps a codepoint to, or 0 for none.</summary>
    public int GlyphFor(int codepoint) => _font.TryGetGlyph(codepoint, out var glyph) ? (int)glyph : 0;

    /// <summary>
    /// Shapes <paramref name="length"/> codepoints from <paramref name="start"/>; the rest of
    /// <paramref name="text"/> is context. Clusters are indices into <paramref name="text"/>.
    /// </summary>
    public ShapedRun Shape(ReadOnlySpan<int> text, int start, int length)
    {
        _buffer.ClearContents();
        _buffer.AddUtf32(text, start, length);
        _buffer.GuessSegmentProperties();
        _font.Shape(_buffer);
        return new ShapedRun(_buffer.GetGlyphInfoSpan(), _buffer.GetGlyphPositionSpan(), EmPerUnit);
    }

    public void Dispose()
    {
        _buffer.Dispose();
        _font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}

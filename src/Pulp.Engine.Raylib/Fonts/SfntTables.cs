using System.Buffers.Binary;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The few numbers of a single TrueType/OpenType font that drawing shaped text needs, in font
/// units; the x-height and cap height are 0 when the font does not give them.
/// </summary>
internal readonly record struct SfntMetrics(int GlyphCount, int Ascender, int Descender, int XHeight = 0, int CapHeight = 0);

/// <summary>
/// Reads and rewrites the table directory of a single (not collection) sfnt font. Shaping yields
/// glyph indices, some of them with no codepoint at all (conjuncts, mark variants); the
/// rasteriser behind Raylib only looks glyphs up by codepoint. A copy of the font whose only
/// character map sends <see cref="GlyphBase"/> + n to glyph n lets it rasterise any glyph.
/// </summary>
internal static class SfntTables
{
    /// <summary>First codepoint of the glyph-index map (the supplementary private use area).</summary>
    public const int GlyphBase = 0xF0000;

    private const uint Cmap = 0x636D6170;
    private const uint Maxp = 0x6D617870;
    private const uint Hhea = 0x68686561;
    private const uint Os2 = 0x4F532F32;

    public static SfntMetrics? ReadMetrics(ReadOnlySpan<byte> font)
    {
        if (!TryFind(font, Maxp, out var maxp, out var maxpLength) || maxpLength < 6
            || !TryFind(font, Hhea, out var hhea, out var hheaLength) || hheaLength < 8)
        {
            return null;
        }

        // OS/2 version 2 and later gives sxHeight and sCapHeight.
        var xHeight = 0;
        var capHeight = 0;
        if (TryFind(font, Os2, out var os2, out var os2Length) && os2Length >= 90 && BinaryPrimitives.ReadUInt16BigEndian(font[os2..]) >= 2)
        {
            xHeight = Math.Max(0, (int)BinaryPrimitives.ReadInt16BigEndian(font[(os2 + 86)..]));
            capHeight = Math.Max(0, (int)BinaryPrimitives.ReadInt16BigEndian(font[(os2 + 88)..]));
        }

        return new SfntMetrics(
            BinaryPrimitives.ReadUInt16BigEndian(font[(maxp + 4)..]),
            BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 4)..]),
            BinaryPrimitives.ReadInt16BigEndian(font[(hhea + 6)..]),
            xHeight,
            capHeight);
    }

    /// <summary>A copy of the font whose character map is glyph-index only; null when it has no map to replace.</summary>
    public static byte[]? WithGlyphIndexMap(ReadOnlySpan<byte> font)
    {
        if (ReadMetrics(font) is not { GlyphCount: > 0 } metrics || !TryFindRecord(font, Cmap, out var record))
        {
            return null;
        }

        const int TableLength = 4 + 8 + 28;
        var at = (font.Length + 3) & ~3;
        var output = new byte[at + TableLength];
        font.CopyTo(output);
        var table = output.AsSpan(at);

        // cmap header with one encoding record: Windows (3), full Unicode (10), subtable at 12.
        BinaryPrimitives.WriteUInt16BigEndian(table[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(table[4..], 3);
        BinaryPrimitives.WriteUInt16BigEndian(table[6..], 10);
        BinaryPrimitives.WriteUInt32BigEndian(table[8..], 12);

        // Format 12, one group: GlyphBase .. GlyphBase + count - 1 map to glyphs 0 .. count - 1.
        var sub = table[12..];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub[4..], 28);
        BinaryPrimitives.WriteUInt32BigEndian(sub[12..], 1);
        BinaryPrimitives.WriteUInt32BigEndian(sub[16..], GlyphBase);
        BinaryPrimitives.WriteUInt32BigEndian(sub[20..], (uint)(GlyphBase + metrics.GlyphCount - 1));
        BinaryPrimitives.WriteUInt32BigEndian(sub[24..], 0);

        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(record + 8), (uint)at);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(record + 12), TableLength);
        return output;
    }

    private static bool TryFind(ReadOnlySpan<byte> font, uint tag, out int offset, out int length)
    {
        offset = 0;
        length = 0;
        if (!TryFindRecord(font, tag, out var record))
        {
            return false;
        }

        var o = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
        var l = BinaryPrimitives.ReadUInt32BigEndian(font[(record + 12)..]);
        if (o + (long)l > font.Length)
        {
            return false;
        }

        offset = (int)o;
        length = (int)l;
        return true;
    }

    private static bool TryFindRecord(ReadOnlySpan<byte> font, uint tag, out int record)
    {
        record = 0;
        if (font.Length < 12)
        {
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + (tables * 16) > font.Length)
        {
            return false;
        }

        for (var t = 0; t < tables; t++)
        {
            var at = 12 + (t * 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(font[at..]) == tag)
            {
                record = at;
                return true;
            }
        }

        return false;
    }
}

/*
 * Builds a single-font buffer from a face's table directory followed by a copy of each table it
 * lists. Table offsets in a collection count from the start of the whole file, so the copied
 * directory is rewritten to point at the new positions. FontLibrary calls IsCollection first and
 * uses other files whole.
 */
using System.Buffers.Binary;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Pulls one face out of a TrueType/OpenType collection (.ttc) as a standalone font file,
/// because the glyph rasteriser behind Raylib reads single fonts only.
/// </summary>
internal static class SfntCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366; // "ttcf"

    /// <summary>The face at <paramref name="index"/>; null when the file is not a sound collection.</summary>
    public static byte[]? ExtractFace(ReadOnlySpan<byte> data, int index)
    {
        if (!IsCollection(data))
        {
            return null;
        }

        var count = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (index < 0 || index >= count || data.Length < 12 + ((index + 1) * 4))
        {
            return null;
        }

        var face = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + (index * 4))..]);
        if (face < 0 || face + 12 > data.Length)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[(face + 4)..]);
        var headerSize = 12 + (tables * 16);
        if (face + headerSize > data.Length)
        {
            return null;
        }

        var total = headerSize;
        for (var t = 0; t < tables; t++)
        {
            var record = data.Slice(face + 12 + (t * 16), 16);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Summed as long so two large 32-bit values cannot wrap past the check; passing it
            // also means both fit the int casts below.
            if (offset + (long)length > data.Length)
            {
                return null;
            }

            total += Align4((int)length);
        }

        var output = new byte[total];
        data.Slice(face, headerSize).CopyTo(output);
        var at = headerSize;
        // Each record in the output still holds its source offset until overwritten here, so read
        // before write. With two tables the header takes 44 bytes; a 10-byte first table lands at
        // 44 and the second at 56.
        for (var t = 0; t < tables; t++)
        {
            var recordAt = 12 + (t * 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(output.AsSpan(recordAt + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(output.AsSpan(recordAt + 12));
            data.Slice(offset, length).CopyTo(output.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(recordAt + 8), (uint)at);
            at += Align4(length);
        }

        return output;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 10 gives 12, 12 stays 12.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;
}

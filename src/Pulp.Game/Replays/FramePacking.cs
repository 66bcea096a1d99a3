using System.IO.Compression;

namespace Pulp.Game.Replays;

/// <summary>
/// How a file stores its coded frames: as they are, or packed with Brotli (System.IO.Compression),
/// which makes a round's replay four to five times smaller and, through the span encoder, packs
/// with no object of its own. Files packed with Deflate, as the first ones were, still read.
/// Unpacking never makes more than the coded length the header gives.
/// </summary>
internal static class FramePacking
{
    public const byte AsCoded = 0;
    public const byte Deflate = 1;
    public const byte Brotli = 2;

    // A middling quality: a round packs in a few milliseconds, within a few per cent of the best.
    private const int Quality = 9;
    private const int Window = 22;

    /// <summary>The frames packed; null when packing would not make them smaller.</summary>
    public static byte[]? Pack(ReadOnlySpan<byte> coded)
    {
        var into = new ReplayBytes(coded.Length + 64);
        return TryPack(coded, into) ? into.Written.ToArray() : null;
    }

    /// <summary>Packs a few bytes once, so the process's first real packing allocates nothing.</summary>
    public static void Warm()
    {
        Span<byte> coded = stackalloc byte[64];
        Span<byte> packed = stackalloc byte[BrotliEncoder.GetMaxCompressedLength(coded.Length)];
        BrotliEncoder.TryCompress(coded, packed, out _, Quality, Window);
    }

    /// <summary>Packs into <paramref name="into"/>; false (and <paramref name="into"/> left empty) when packing would not make them smaller.</summary>
    public static bool TryPack(ReadOnlySpan<byte> coded, ReplayBytes into)
    {
        into.Clear();
        var room = into.Room(BrotliEncoder.GetMaxCompressedLength(coded.Length));
        if (BrotliEncoder.TryCompress(coded, room, out var written, Quality, Window) && written < coded.Length)
        {
            into.Advance(written);
            return true;
        }

        return false;
    }

    public static byte[] Unpack(byte packing, ReadOnlySpan<byte> stored, int codedLength)
    {
        return packing == Brotli ? UnpackBrotli(stored, codedLength) : UnpackDeflate(stored, codedLength);
    }

    private static byte[] UnpackBrotli(ReadOnlySpan<byte> stored, int codedLength)
    {
        // One byte more than it says: a file that unpacks to more is found out, not cut short.
        var coded = new byte[codedLength + 1];
        if (!BrotliDecoder.TryDecompress(stored, coded, out var written))
        {
            throw new ReplayFormatException("damaged replay (the frames cannot be unpacked)");
        }

        if (written != codedLength)
        {
            throw new ReplayFormatException(written < codedLength
                ? "damaged replay (fewer frame bytes than it says)"
                : "damaged replay (more frame bytes than it says)");
        }

        return coded.AsSpan(0, codedLength).ToArray();
    }

    private static byte[] UnpackDeflate(ReadOnlySpan<byte> stored, int codedLength)
    {
        var coded = new byte[codedLength];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(stored.ToArray()), CompressionMode.Decompress);
            deflate.ReadExactly(coded);
            Span<byte> more = stackalloc byte[1];
            if (deflate.Read(more) != 0)
            {
                throw new ReplayFormatException("damaged replay (more frame bytes than it says)");
            }
        }
        catch (EndOfStreamException)
        {
            throw new ReplayFormatException("damaged replay (fewer frame bytes than it says)");
        }
        catch (InvalidDataException)
        {
            throw new ReplayFormatException("damaged replay (the frames cannot be unpacked)");
        }

        return coded;
    }
}

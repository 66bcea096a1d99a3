using System.IO.Compression;

namespace Pulp.Game.Replays;

/// <summary>
/// How a file stores its coded frames: as they are, or packed with Deflate (System.IO.Compression),
/// which makes a round's replay two to four times smaller. Unpacking never reads past the coded
/// length the header gives, so a packed file cannot unpack to more than it says.
/// </summary>
internal static class FramePacking
{
    public const byte AsCoded = 0;
    public const byte Deflate = 1;

    /// <summary>The frames packed; null when packing would not make them smaller.</summary>
    public static byte[]? Pack(ReadOnlySpan<byte> coded)
    {
        using var output = new MemoryStream(Math.Max(64, coded.Length / 2));
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            deflate.Write(coded);
        }

        return output.Length < coded.Length ? output.ToArray() : null;
    }

    /// <summary>Packs into <paramref name="into"/>; false (and <paramref name="into"/> left empty) when packing would not make them smaller.</summary>
    public static bool TryPack(ReadOnlySpan<byte> coded, ReplayBytes into)
    {
        into.Clear();
        using (var deflate = new DeflateStream(new ReplayBytesStream(into), CompressionLevel.SmallestSize))
        {
            deflate.Write(coded);
        }

        if (into.Length < coded.Length)
        {
            return true;
        }

        into.Clear();
        return false;
    }

    public static byte[] Unpack(ReadOnlySpan<byte> stored, int codedLength)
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

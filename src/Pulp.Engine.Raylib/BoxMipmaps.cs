using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Mipmaps made on the CPU before upload, each level the 2×2 average of the one above (what the
/// driver's own generation gives). A software rasteriser makes them on the GPU by compiling a
/// blit shader, which cost about 100 ms in the first frame; this costs a few.
/// </summary>
internal static unsafe class BoxMipmaps
{
    /// <summary>Gives an 8-bit image the whole chain down to 1×1; false (image untouched) for other formats.</summary>
    public static bool Add(ref Rl.Image image)
    {
        var channels = image.Format switch
        {
            Rl.PixelFormat.UncompressedGrayscale => 1,
            Rl.PixelFormat.UncompressedGrayAlpha => 2,
            Rl.PixelFormat.UncompressedR8G8B8 => 3,
            Rl.PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (channels == 0 || image.Data == null || image.Mipmaps > 1 || image.Width < 1 || image.Height < 1)
        {
            return false;
        }

        var total = ChainBytes(image.Width, image.Height, channels, out var levels);
        if (total > int.MaxValue)
        {
            return false;
        }

        var chain = (byte*)RL.MemAlloc((uint)total);
        if (chain == null)
        {
            return false;
        }

        var top = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * channels);
        Fill(top, new Span<byte>(chain, (int)total), image.Width, image.Height, channels);
        RL.MemFree(image.Data);
        image.Data = chain;
        image.Mipmaps = levels;
        return true;
    }

    /// <summary>Bytes of the whole chain from a <paramref name="width"/>×<paramref name="height"/> top level down to 1×1.</summary>
    public static long ChainBytes(int width, int height, int channels, out int levels)
    {
        levels = 1;
        var total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }

        return total;
    }

    /// <summary>Writes the top level and every smaller one after it into <paramref name="chain"/>.</summary>
    public static void Fill(ReadOnlySpan<byte> top, Span<byte> chain, int width, int height, int channels)
    {
        top.CopyTo(chain);
        var source = 0;
        var target = top.Length;
        int sw = width, sh = height;
        while (sw > 1 || sh > 1)
        {
            var tw = Math.Max(1, sw / 2);
            var th = Math.Max(1, sh / 2);
            var size = tw * th * channels;
            Halve(chain.Slice(source, sw * sh * channels), sw, sh, chain.Slice(target, size), tw, th, channels);
            source = target;
            target += size;
            sw = tw;
            sh = th;
        }
    }

    private static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int tw, int th, int channels)
    {
        for (var y = 0; y < th; y++)
        {
            var row0 = source[(Math.Min(2 * y, sh - 1) * sw * channels)..];
            var row1 = source[(Math.Min((2 * y) + 1, sh - 1) * sw * channels)..];
            var output = target[(y * tw * channels)..];
            for (var x = 0; x < tw; x++)
            {
                var x0 = Math.Min(2 * x, sw - 1) * channels;
                var x1 = Math.Min((2 * x) + 1, sw - 1) * channels;
                for (var c = 0; c < channels; c++)
                {
                    output[(x * channels) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
                }
            }
        }
    }
}

namespace Pulp.Engine.Raylib.Tests;

/// <summary>
/// The font atlas's mipmaps, made on the CPU in place of the driver's: a wrong level size or
/// offset would upload garbage into the smaller levels (text drawn small turns to noise), and a
/// wrong average shifts its weight.
/// </summary>
public sealed class BoxMipmapsTests
{
    [Theory]
    [InlineData(8, 8, 2)]
    [InlineData(16, 4, 1)]
    [InlineData(5, 3, 4)]
    [InlineData(1, 6, 3)]
    public void EachLevelIsTheRoundedTwoByTwoAverageOfTheOneAbove(int width, int height, int channels)
    {
        var top = new byte[width * height * channels];
        new Random((width * 31) + height).NextBytes(top);

        var chain = new byte[BoxMipmaps.ChainBytes(width, height, channels, out var levels)];
        BoxMipmaps.Fill(top, chain, width, height, channels);

        Assert.Equal(1 + (int)Math.Log2(Math.Max(width, height)), levels);
        var level = top;
        int w = width, h = height, offset = 0;
        for (var n = 0; n < levels; n++)
        {
            Assert.Equal(level, chain[offset..(offset + level.Length)]);
            offset += level.Length;
            (level, w, h) = Halved(level, w, h, channels);
        }

        Assert.Equal(chain.Length, offset);
    }

    // The plain definition, clamped at an odd edge: each output texel is the mean of up to four, rounded.
    private static (byte[] Level, int Width, int Height) Halved(byte[] source, int w, int h, int channels)
    {
        int tw = Math.Max(1, w / 2), th = Math.Max(1, h / 2);
        var result = new byte[tw * th * channels];
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                for (var c = 0; c < channels; c++)
                {
                    var sum = 0;
                    foreach (var (sx, sy) in (ReadOnlySpan<(int, int)>)[(2 * x, 2 * y), ((2 * x) + 1, 2 * y), (2 * x, (2 * y) + 1), ((2 * x) + 1, (2 * y) + 1)])
                    {
                        sum += source[(((Math.Min(sy, h - 1) * w) + Math.Min(sx, w - 1)) * channels) + c];
                    }

                    result[(((y * tw) + x) * channels) + c] = (byte)Math.Round(sum / 4.0, MidpointRounding.AwayFromZero);
                }
            }
        }

        return (result, tw, th);
    }
}

using Pulp.Engine;

namespace Pulp.Game.Tests;

public class WindowIconArtTests
{
    // What must survive shrinking: a transparent ground, a green rind, red flesh on both sides
    // of the cut, and the white blade across the middle.
    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(256)]
    public void EachSizeShowsACutFruitOnAClearGround(int size)
    {
        var icon = WindowIconArt.Create(size);
        Assert.Equal((size, size), (icon.Width, icon.Height));

        Assert.Equal(0f, icon.GetPixel(0, 0).A);
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);

        var centre = icon.GetPixel(size / 2, size / 2);
        Assert.True(centre is { R: > 0.7f, G: > 0.7f, B: > 0.7f }, $"centre {centre} is not the blade");

        // Across the cut, a quarter of the way out on each side: flesh.
        var offset = (int)(size * 0.22f);
        foreach (var (x, y) in new[] { (size / 2 - offset, size / 2 + offset), (size / 2 + offset, size / 2 - offset) })
        {
            var c = icon.GetPixel(x, y);
            Assert.True(c is { R: > 0.7f, G: < 0.4f, A: > 0.95f }, $"({x}, {y}) = {c} is not flesh");
        }

        var green = 0;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var c = icon.GetPixel(x, y);
                green += c.A > 0.9f && c.G > c.R + 0.2f && c.G > c.B + 0.2f ? 1 : 0;
            }
        }

        Assert.True(green >= size * 2, $"only {green} rind pixels");
    }
}

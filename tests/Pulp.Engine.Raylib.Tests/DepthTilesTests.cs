using System.Numerics;

namespace Pulp.Engine.Raylib.Tests;

public class DepthTilesTests
{
    private const int T = DepthTiles.TileSize;

    private static DepthTiles Started(int width = 1280, int height = 720)
    {
        var tiles = new DepthTiles();
        Assert.True(tiles.BeginFrame(width, height, out _)); // a first frame always clears in full
        return tiles;
    }

    [Fact]
    public void TheNextClearCoversExactlyTheTilesUnderWhatWasMarkedJoinedIntoRectangles()
    {
        var tiles = Started();

        // Two tiles wide and three high, off the tile edges by a few pixels; and one tile on its own.
        tiles.MarkPixels((2 * T) + 10, (1 * T) + 10, (3 * T) + 50, (3 * T) + 50);
        tiles.MarkPixels((10 * T) + 20, (5 * T) + 20, (10 * T) + 30, (5 * T) + 30);
        tiles.EndFrame();

        Assert.False(tiles.BeginFrame(1280, 720, out var runs));
        Assert.Equal([(2 * T, 1 * T, 2 * T, 3 * T), (10 * T, 5 * T, T, T)], runs);

        // Nothing drawn this frame: the next clear has nothing to do.
        tiles.EndFrame();
        Assert.False(tiles.BeginFrame(1280, 720, out runs));
        Assert.Empty(runs);
    }

    [Fact]
    public void EdgeTilesAreCutToTheWindowAndWhatLiesOutsideIsDropped()
    {
        var tiles = Started(1000, 700);
        tiles.MarkPixels(980, 690, 1200, 900); // the top right corner tile, partly off the window
        tiles.MarkPixels(-500, -500, -100, -100); // wholly off it
        tiles.EndFrame();

        Assert.False(tiles.BeginFrame(1000, 700, out var runs));
        Assert.Equal([(15 * T, 10 * T, 1000 - (15 * T), 700 - (10 * T))], runs);
    }

    [Theory]
    [InlineData("resized")]
    [InlineData("invalidated")]
    [InlineData("most of the window")]
    [InlineData("through the camera's plane")]
    public void WhenWhatWasWrittenIsUnknownOrMostOfTheWindowTheClearIsFull(string why)
    {
        var tiles = Started();
        switch (why)
        {
            case "resized":
                tiles.MarkPixels(0, 0, 10, 10);
                tiles.EndFrame();
                Assert.True(tiles.BeginFrame(1920, 1080, out _));
                return;
            case "invalidated":
                tiles.Invalidate();
                break;
            case "most of the window":
                tiles.MarkPixels(0, 0, 1000, 720);
                break;
            default:
                Vector3[] box = [new(-1, -1, -1), new(1, 1, 5)];
                tiles.MarkBox(box, orthographic: false, tanHalfFov: 0.5f, halfHeight: 5, aspect: 16 / 9f, near: 0.3f);
                break;
        }

        tiles.EndFrame();
        Assert.True(tiles.BeginFrame(1280, 720, out _));
    }

    [Fact]
    public void MarksOutsideACamerasFrameAreIgnored()
    {
        var tiles = Started();
        tiles.EndFrame();
        tiles.MarkPixels(0, 0, 1280, 720); // another camera, or a texture target: not this window's frame
        Assert.False(tiles.BeginFrame(1280, 720, out var runs));
        Assert.Empty(runs);
    }

    [Theory]
    // A unit box at the view's centre, in a parallel view 10 high (72 px a unit): pixels 604-676 by 324-396.
    [InlineData(true, 0f, 0f, 9, 10, 5, 6)]
    // The same box 9.5 to 10.5 away through a 90° field of view: about 19 px either side of the centre.
    [InlineData(false, 0f, 0f, 9, 10, 5, 5)]
    // Moved 3 units right and 2 down in the parallel view: 820-892 by 180-252.
    [InlineData(true, 3f, -2f, 12, 13, 2, 3)]
    public void ABoxLandsOnTheTilesItCoversOnScreen(bool orthographic, float x, float y, int c0, int c1, int r0, int r1)
    {
        var tiles = Started();
        var z = orthographic ? 5f : 10f;
        Vector3[] box = [new(x - 0.5f, y - 0.5f, z - 0.5f), new(x + 0.5f, y + 0.5f, z + 0.5f)];
        tiles.MarkBox(box, orthographic, tanHalfFov: 1f, halfHeight: 5f, aspect: 1280 / 720f, near: 0.3f);
        tiles.EndFrame();

        Assert.False(tiles.BeginFrame(1280, 720, out var runs));
        var run = Assert.Single(runs);
        Assert.Equal((c0 * T, r0 * T, (c1 - c0 + 1) * T, (r1 - r0 + 1) * T), run);
    }
}

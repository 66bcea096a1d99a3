using System.Buffers.Binary;
using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Robustness;

/// <summary>A window is kept within its display and the GPU's largest texture; a headless layout size is not a window.</summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-size-" + Guid.NewGuid().ToString("N"));

    public WindowSizeTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(16384, 16384, 1920, 1080, 16384, 1f, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080, 16384, 1f, 1280, 720)]
    [InlineData(4000, 700, 1920, 1080, 16384, 1f, 1920, 700)]
    // The texture limit counts pixels: at twice the pixels per unit a 4096 texture holds 2048 units.
    [InlineData(3000, 3000, 7680, 4320, 4096, 2f, 2048, 2048)]
    // A limit not known (0) limits nothing.
    [InlineData(5000, 4000, 0, 0, 0, 1f, 5000, 4000)]
    public void EachSideStaysWithinTheDisplayAndTheLargestTexture(int width, int height, int displayWidth, int displayHeight, int maxTexture, float scale, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Fit(width, height, displayWidth, displayHeight, maxTexture, scale));
    }

    [Fact]
    public void AWindowLargerThanTheDisplayOpensAtTheDisplaysSizeAndSaysSo()
    {
        using var server = VirtualDisplay.TryStart();
        if (server is null)
        {
            return;
        }

        var shot = Path.Combine(_folder, "shot.png");
        using var game = GameProcess.Start($"--frames 3 --size 16384x16384 --screenshot \"{shot}\" --data-dir \"{_folder}\"", new Dictionary<string, string?>
        {
            ["DISPLAY"] = server.Name,
            ["WAYLAND_DISPLAY"] = null,
        });

        Assert.Equal(0, game.WaitForExit());
        var said = Assert.Single(game.Stderr.Split('\n'), l => l.Contains("does not fit", StringComparison.Ordinal));
        Assert.EndsWith("using 1280x720.", said.TrimEnd(), StringComparison.Ordinal);

        // The PNG header's width and height: the frame really was drawn at the display's size.
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        Assert.Equal((1280, 720), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..])));
    }

    [Fact]
    public void AHeadlessRunKeepsTheSizeAsked()
    {
        using var game = GameProcess.Start($"--headless --frames 3 --size 16384x16384 --data-dir \"{_folder}\"");

        Assert.Equal(0, game.WaitForExit());
        Assert.DoesNotContain("does not fit", game.Stderr, StringComparison.Ordinal);
    }
}

/*
 * Runs the game as a separate process and judges it from outside, by its exit code, standard
 * output and standard error. The tests that need a display start a virtual one and are skipped
 * where none can be had. Each passes the test's own data folder to the game, and Dispose removes
 * it after the process has been disposed of.
 */
namespace Pulp.Game.Tests.Robustness;

public sealed class DisplayAndOutputTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, with a fresh GUID to keep runs apart. The folder may never come
    /// to exist, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    public enum BadDisplay
    {
        Dead,
        Garbage,
        OpenGl21,
    }

    [Theory]
    [InlineData(BadDisplay.Dead, "Cannot open the X display")]
    [InlineData(BadDisplay.Garbage, "Cannot open the X display")]
    [InlineData(BadDisplay.OpenGl21, "OpenGL 3.3")]
    public void AWindowThatCannotOpenIsOneLineAndExitOne(BadDisplay bad, string named)
    {
        // Only the old OpenGL case needs a server that answers; the other two are about a display
        // that cannot be opened, so they run without Xvfb.
        using var server = bad == BadDisplay.OpenGl21 ? VirtualDisplay.TryStart() : null;
        Assert.SkipWhen(bad == BadDisplay.OpenGl21 && server is null, "no Xvfb on this machine to offer an old OpenGL from");

        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = bad switch
            {
                BadDisplay.Dead => VirtualDisplay.FreeName(),
                BadDisplay.Garbage => "no such display!",
                _ => server!.Name,
            },
            ["MESA_GL_VERSION_OVERRIDE"] = bad == BadDisplay.OpenGl21 ? "2.1" : null,
            ["WAYLAND_DISPLAY"] = null,
        };
        using var game = GameProcess.Start($"--frames 5 --data-dir \"{_folder}\"", environment);

        Assert.Equal(1, game.WaitForExit());
        // Dropping empty entries keeps the final newline from counting as a second line. The one
        // line left must name both the cause and the display that was tried.
        var line = Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains(environment["DISPLAY"]!, line, StringComparison.Ordinal);
        Assert.Equal("", game.Stdout);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StatsAloneReachStandardOutputAndNoLibraryNoiseReachesTheLog(bool headless)
    {
        using var server = headless ? null : VirtualDisplay.TryStart();
        Assert.SkipWhen(!headless && server is null, "no Xvfb on this machine");

        // Both runs end by themselves, the headless one after one round and the windowed one after
        // 90 frames, so the wait below needs no signal.
        var arguments = headless
            ? $"--headless --autoplay --scene 2 --rounds 1 --seed 4 --stats --data-dir \"{_folder}\""
            : $"--frames 90 --stats --data-dir \"{_folder}\"";
        using var game = GameProcess.Start(arguments, new Dictionary<string, string?> { ["DISPLAY"] = server?.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(0, game.WaitForExit());
        var line = Assert.Single(game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The empty body is deliberate: Parse throws on anything but valid JSON, and that is the
        // whole check.
        using (System.Text.Json.JsonDocument.Parse(line))
        {
        }

        foreach (var noise in (string[])["ALSA lib", "INFO:", "WARNING:", "raylib: Initializing"])
        {
            Assert.DoesNotContain(noise, game.Stderr, StringComparison.Ordinal);
        }

        if (headless)
        {
            Assert.DoesNotContain("audio", game.Stderr, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void AVerboseWindowSaysOnceWhereTheTimeToTheFirstFrameWent()
    {
        using var server = VirtualDisplay.TryStart();
        Assert.SkipWhen(server is null, "no Xvfb on this machine");

        using var game = GameProcess.Start($"--frames 3 --verbose --data-dir \"{_folder}\"", new Dictionary<string, string?> { ["DISPLAY"] = server.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(0, game.WaitForExit());
        var line = Assert.Single(game.Stderr.Split('\n'), l => l.Contains("Start-up:", StringComparison.Ordinal));
        // The times differ by machine, so the pattern asks only for digits and for the stages in
        // this order. The store and icons stages may stand anywhere in the line, so the loop looks
        // for them separately.
        Assert.Matches(@"first frame on screen after \d+ ms \(runtime and options \d+, display check \d+, window \d+, .*first frame \d+ ms; beside them: .*composition \d+", line);
        foreach (var stage in (string[])["store", "icons"])
        {
            Assert.Contains(stage, line, StringComparison.Ordinal);
        }

        // Without --stats nothing goes to standard output, even when the run is verbose.
        Assert.Equal("", game.Stdout);
    }
}

/*
 * Checks what the game says when it has no X display to open a window on. One test starts the real
 * process in a made-up Wayland session and reads its exit code and output; the other calls
 * DisplayCheck.Decide directly with a fake probe, so each answer of an X server can be tried
 * without one.
 */
using Pulp.Engine.Raylib;

namespace Pulp.Game.Tests.Robustness;

/// <summary>The window library speaks X11 only: a Wayland session without XWayland is told so, not crashed.</summary>
public sealed class WaylandTests : IDisposable
{
    private const string NeedsXWayland = "Pulp needs an X11 display; on Wayland install or enable XWayland";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-wayland-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("no such display!")]
    [InlineData("dead")]
    public void AWaylandSessionWithoutAnXDisplayIsOneLineAndExitOne(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The "dead" case is swapped here for a name from VirtualDisplay.FreeName(), as a free
        // display name is only known at run time.
        using var game = GameProcess.Start($"--frames 5 --data-dir \"{_folder}\"", new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = "wayland-0",
            ["DISPLAY"] = display == "dead" ? VirtualDisplay.FreeName() : display,
        });

        Assert.Equal(1, game.WaitForExit());
        // Exactly one non-empty line may appear, so a stack trace or a library's own message
        // beside it fails the test.
        Assert.Equal(NeedsXWayland, Assert.Single(game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("", game.Stdout);
    }

    [Theory]
    // XWayland there: the window opens on its X display.
    [InlineData(":0", "wayland-0", nameof(X11Answer.Opens), true, "")]
    // An X server that answers without OpenGL 3.3 is named as it is, Wayland or not.
    [InlineData(":0", "wayland-0", nameof(X11Answer.Unusable), false, "probe: :0")]
    [InlineData(":0", null, nameof(X11Answer.NoServer), false, "probe: :0")]
    [InlineData(null, null, nameof(X11Answer.Opens), false, DisplayCheck.NoDisplay)]
    [InlineData("", "wayland-0", nameof(X11Answer.Opens), false, NeedsXWayland)]
    [InlineData(":7", "wayland-0", nameof(X11Answer.NoServer), false, NeedsXWayland)]
    public void TheCheckSaysWhatTheSessionLacks(string? x, string? wayland, string answer, bool passes, string reason)
    {
        var probed = Enum.Parse<X11Answer>(answer);
        var asked = 0;
        // Stands in for the X server: it counts its calls and puts the display's name in its
        // reason. That shows whether Decide passes the reason on (":0" without Wayland gives
        // "probe: :0") or replaces it (":7" with Wayland gives the XWayland advice).
        X11Answer Ask(string display, out string why)
        {
            asked++;
            why = probed == X11Answer.Opens ? "" : "probe: " + display;
            return probed;
        }

        Assert.Equal(passes, DisplayCheck.Decide("Pulp", x, wayland, Ask, out var said));
        Assert.Equal(reason, said);
        // A null or empty display name must be settled without a probe; any other is probed once.
        Assert.Equal(string.IsNullOrEmpty(x) ? 0 : 1, asked);
    }
}

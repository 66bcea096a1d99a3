namespace Pulp.Engine.Raylib;

/// <summary>What the X11 probe found on a display.</summary>
internal enum X11Answer
{
    Opens,

    /// <summary>No X server answers there (or no X client library to ask with).</summary>
    NoServer,

    /// <summary>A server answers but cannot give the window what it needs.</summary>
    Unusable,
}

internal delegate X11Answer X11Asker(string display, out string reason);

/// <summary>
/// Whether a window can open, asked before Raylib, which crashes where it cannot open one. Its
/// window library speaks X11 only: a Wayland session needs the X display XWayland gives it.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplay = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless, or run under a virtual X server).";

    public static bool Passes(string program, out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = string.Empty;
            return true;
        }

        return Decide(program, Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), X11Probe.Ask, out reason);
    }

    public static string NeedsXWayland(string program) => $"{program} needs an X11 display; on Wayland install or enable XWayland";

    internal static bool Decide(string program, string? x, string? wayland, X11Asker ask, out string reason)
    {
        var onWayland = !string.IsNullOrEmpty(wayland);
        if (string.IsNullOrEmpty(x))
        {
            reason = onWayland ? NeedsXWayland(program) : NoDisplay;
            return false;
        }

        var answer = ask(x, out reason);
        if (answer == X11Answer.NoServer && onWayland)
        {
            reason = NeedsXWayland(program);
        }

        return answer == X11Answer.Opens;
    }
}

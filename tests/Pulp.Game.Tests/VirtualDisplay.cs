using System.Diagnostics;
using System.Globalization;

namespace Pulp.Game.Tests;

/// <summary>A virtual X server on a free display number, for runs that need a window; ended with the test.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    /// <summary>A display number nothing listens on.</summary>
    public static string FreeName()
    {
        for (var n = 150; n < 400; n++)
        {
            var id = n.ToString(CultureInfo.InvariantCulture);
            if (!File.Exists("/tmp/.X11-unix/X" + id) && !File.Exists($"/tmp/.X{id}-lock"))
            {
                return ":" + id;
            }
        }

        throw new InvalidOperationException("no free X display number between 150 and 399");
    }

    /// <summary>Starts Xvfb; null where it is not installed.</summary>
    public static VirtualDisplay? TryStart()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }

        var name = FreeName();
        var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{name} -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        if (!SpinWait.SpinUntil(() => File.Exists("/tmp/.X11-unix/X" + name[1..]) || server.HasExited, 10_000) || server.HasExited)
        {
            server.Dispose();
            return null;
        }

        return new VirtualDisplay(server, name);
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}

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

    /// <summary>
    /// A display number nothing listens on. The search starts at a random number, so test runs side
    /// by side (and their own servers) do not all race for the first free one.
    /// </summary>
    public static string FreeName()
    {
        var start = Random.Shared.Next(250);
        for (var i = 0; i < 250; i++)
        {
            var id = (150 + ((start + i) % 250)).ToString(CultureInfo.InvariantCulture);
            if (!IsHeld(id))
            {
                return ":" + id;
            }
        }

        throw new InvalidOperationException("no free X display number between 150 and 399");
    }

    /// <summary>
    /// Whether a live X server holds the number. A killed server leaves its socket and lock file
    /// behind; the lock names its process, and a server started there clears both.
    /// </summary>
    private static bool IsHeld(string id)
    {
        var lockFile = $"/tmp/.X{id}-lock";
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid)
                ? Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture))
                : File.Exists("/tmp/.X11-unix/X" + id);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Starts Xvfb; null where it is not installed.</summary>
    public static VirtualDisplay? TryStart()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb"))
        {
            return null;
        }

        // Another run may take the same number between the check and the start: try another.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var name = FreeName();
            var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $"{name} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            if (SpinWait.SpinUntil(() => File.Exists("/tmp/.X11-unix/X" + name[1..]) || server.HasExited, 10_000) && !server.HasExited)
            {
                return new VirtualDisplay(server, name);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            // Asked to stop, the server removes its socket and lock; killed, it leaves them to pile up.
            using (var stop = Process.Start("kill", ["-TERM", _server.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                stop.WaitForExit();
            }

            if (!_server.WaitForExit(5000))
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }

        _server.Dispose();
    }
}

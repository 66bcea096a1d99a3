using System.ComponentModel;
using System.Diagnostics;

namespace Pulp.Engine;

/// <summary>
/// Opens links with the desktop's own opener: xdg-open on Linux and the BSDs, open on macOS,
/// the shell's association on Windows. The link is passed as one argument to the opener
/// program, never through a command shell. A missing opener is said once and the game goes on.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;

    public DesktopLinkOpener(Log log)
        : this(log, Process.Start)
    {
    }

    /// <summary>With a stand-in for starting the process, so tests never start one.</summary>
    internal DesktopLinkOpener(Log log, Func<ProcessStartInfo, Process?> start)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = start ?? throw new ArgumentNullException(nameof(start));
    }

    /// <summary>The program and arguments that open <paramref name="link"/> on this system.</summary>
    public static ProcessStartInfo StartInfoFor(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        if (OperatingSystem.IsWindows())
        {
            // The association for https, as Explorer would use it; no cmd.exe in between.
            return new ProcessStartInfo(link) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(link);
        return info;
    }

    public void Open(string link)
    {
        if (!Links.IsSafe(link))
        {
            _log.Warning($"Not opening '{link}': not a plain https link.");
            return;
        }

        var info = StartInfoFor(link);
        try
        {
            using var process = _start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Once("link-opener-missing", LogLevel.Warning, $"Cannot open links: '{info.FileName}' could not be started ({e.Message}). Open {link} in a browser by hand.");
        }
    }
}

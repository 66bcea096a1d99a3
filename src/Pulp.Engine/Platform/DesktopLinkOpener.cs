using System.ComponentModel;
using System.Diagnostics;

namespace Pulp.Engine;

/// <summary>
/// Opens links with the desktop's own opener: xdg-open on Linux and the BSDs, open on macOS,
/// the shell's association on Windows. The link is passed as one argument to the opener
/// program, never through a command shell. A missing opener is said once and the game goes on;
/// it, and an opener that ends in failure (no browser), are reported to the failure callback.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    private readonly Log _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly Action<string>? _failed;

    /// <param name="failed">Told of a link that did not open, on any thread.</param>
    public DesktopLinkOpener(Log log, Action<string>? failed = null)
        : this(log, Process.Start, failed)
    {
    }

    /// <summary>With a stand-in for starting the process, so tests never start one.</summary>
    internal DesktopLinkOpener(Log log, Func<ProcessStartInfo, Process?> start, Action<string>? failed = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _start = start ?? throw new ArgumentNullException(nameof(start));
        _failed = failed;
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
        Process? process;
        try
        {
            process = _start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Once("link-opener-missing", LogLevel.Warning, $"Cannot open links: '{info.FileName}' could not be started ({e.Message}). Open {link} in a browser by hand.");
            _failed?.Invoke(link);
            return;
        }

        if (process is not null)
        {
            _ = WatchAsync(process, link);
        }
    }

    /// <summary>xdg-open and open end with a non-zero code when no browser took the link.</summary>
    private async Task WatchAsync(Process process, string link)
    {
        using (process)
        {
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (!OperatingSystem.IsWindows() && process.ExitCode != 0)
                {
                    _log.Warning($"'{process.StartInfo.FileName}' found nothing to open {link} with (exit code {process.ExitCode}).");
                    _failed?.Invoke(link);
                }
            }
            catch (InvalidOperationException)
            {
                // A stand-in process that was never started has nothing to wait for.
            }
        }
    }
}

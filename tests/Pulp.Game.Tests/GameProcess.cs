/*
 * Starts the built program under the dotnet host and gathers its two output streams while it runs.
 * Start wires the handlers and begins reading, Append adds each line under a lock, and the text
 * properties take the same lock to copy what has come so far. A test then waits for a piece of
 * stderr or for the exit, and disposes the object so that no child outlives it.
 */
using System.Diagnostics;
using System.Text;

namespace Pulp.Game.Tests;

/// <summary>The built program run as a real child process, with its own environment and output.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Written by the process's output callbacks on other threads, so each builder is also the lock
    /// for its own reads and writes.
    /// </summary>
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    public string Stdout
    {
        get
        {
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>
    /// The arguments are put on the command line as given, so the caller quotes any that hold
    /// spaces. The child inherits this process's environment; an entry with a value overrides a
    /// variable and one with null removes it.
    /// </summary>
    public static GameProcess Start(string arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(dotnet, $"\"{Path.Combine(AppContext.BaseDirectory, "Pulp.dll")}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(name);
            }
            else
            {
                info.Environment[name] = value;
            }
        }

        var process = new Process { StartInfo = info };
        var game = new GameProcess(process);
        // Handlers go on before the reads begin, so no line is lost. Both streams are read in the
        // background, as a full pipe nobody empties would block the child.
        process.OutputDataReceived += (_, e) => Append(game._stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(game._stderr, e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Waits for the exit (and all output); returns the exit code.</summary>
    public int WaitForExit(int seconds = 120)
    {
        if (!_process.WaitForExit(seconds * 1000))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {seconds} s; stderr: {Stderr}");
        }

        // The timed wait can return before the last output callbacks have run; the one without a
        // limit also waits for both streams to end.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>
    /// Stops early if the process exits, so a crash does not cost the full wait. The text is then
    /// looked at once more, as an exit alone is not success.
    /// </summary>
    public bool WaitForStderr(string fragment, int seconds = 60) =>
        SpinWait.SpinUntil(() => Stderr.Contains(fragment, StringComparison.Ordinal) || _process.HasExited, seconds * 1000)
        && Stderr.Contains(fragment, StringComparison.Ordinal);

    public void Dispose()
    {
        // Disposing a Process only releases the handle, so a child still running has to be killed
        // first, along with its own children.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        // Null data marks the end of the stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (to)
        {
            to.AppendLine(line);
        }
    }
}

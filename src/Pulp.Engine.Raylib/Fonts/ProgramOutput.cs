using System.Diagnostics;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Runs a helper program and returns what it wrote to standard output. Both streams are read
/// while it runs (a full pipe would stop it for good), and one that does not end in time is
/// killed with its children.
/// </summary>
internal static class ProgramOutput
{
    /// <summary>The program's output; null when it fails, cannot start or runs past <paramref name="timeout"/>.</summary>
    public static string? Read(string program, IReadOnlyList<string> args, TimeSpan timeout)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        var started = Stopwatch.GetTimestamp();
        using var process = Process.Start(info);
        if (process is null)
        {
            return null;
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.BaseStream.CopyToAsync(Stream.Null);
        if (!process.WaitForExit(timeout))
        {
            Kill(process);
            return null;
        }

        // A grandchild can keep the pipes open after the program itself has ended: it is not waited for.
        var left = timeout - Stopwatch.GetElapsedTime(started);
        return Task.WaitAll([output, errors], left > TimeSpan.Zero ? left : TimeSpan.Zero) && process.ExitCode == 0 ? output.Result : null;
    }

    private static void Kill(Process process)
    {
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Ended on its own meanwhile.
        }
    }
}

using System.Diagnostics;

namespace Pulp.Game.Tests.Robustness;

/// <summary>A real, small file system (a tmpfs of a few hundred KB) for as long as it lives; mounting needs root.</summary>
internal sealed class TinyDisk : IDisposable
{
    private TinyDisk(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Mounts one of <paramref name="kilobytes"/> KB, or skips the test where this machine cannot.</summary>
    public static TinyDisk Mount(int kilobytes)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && Environment.UserName == "root", "a small tmpfs is mounted as root on Linux only");
        var folder = Path.Combine(Path.GetTempPath(), "pulp-tiny-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        if (Run("mount", $"-t tmpfs -o size={kilobytes}k tmpfs \"{folder}\"") != 0)
        {
            Directory.Delete(folder);
            Assert.SkipWhen(true, "mounting a tmpfs is not allowed here");
        }

        return new TinyDisk(folder);
    }

    /// <summary>Fills the disk with a file until about <paramref name="kilobytes"/> KB are left.</summary>
    public void LeaveFree(int kilobytes)
    {
        var free = new DriveInfo(Folder).AvailableFreeSpace - kilobytes * 1024L;
        using var filler = File.Create(Path.Combine(Folder, "filler"));
        filler.Write(new byte[Math.Max(0, free)]);
    }

    public void Dispose()
    {
        if (Run("umount", $"\"{Folder}\"") != 0)
        {
            Run("umount", $"-l \"{Folder}\"");
        }

        Directory.Delete(Folder, recursive: true);
    }

    private static int Run(string program, string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true })!;
        process.WaitForExit();
        return process.ExitCode;
    }
}

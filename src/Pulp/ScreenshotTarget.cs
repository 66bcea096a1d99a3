namespace Pulp;

/// <summary>
/// Checks before the run that a screenshot path can be written, so a bad path costs one line
/// at the start instead of a failure after the last frame.
/// </summary>
internal static class ScreenshotTarget
{
    /// <summary>Why the file cannot be written, or null when it can. Missing folders are fine: the window creates them.</summary>
    public static string? Problem(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "not a valid file path";
        }

        if (Directory.Exists(full))
        {
            return "it is a folder";
        }

        if (File.Exists(full))
        {
            return CanOpen(full, FileMode.Open) ? null : "the file cannot be written";
        }

        var folder = Path.GetDirectoryName(full);
        while (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                return $"{folder} is a file, not a folder";
            }

            folder = Path.GetDirectoryName(folder);
        }

        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }

        // Only a real try tells about permissions and read-only mounts; the probe deletes itself.
        var probe = Path.Combine(folder, $".pulp-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        return CanOpen(probe, FileMode.CreateNew, FileOptions.DeleteOnClose) ? null : $"the folder {folder} cannot be written";
    }

    private static bool CanOpen(string path, FileMode mode, FileOptions options = FileOptions.None)
    {
        try
        {
            using var stream = new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, 1, options);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

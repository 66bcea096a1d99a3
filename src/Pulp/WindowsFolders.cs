using System.Runtime.InteropServices;

namespace Pulp;

/// <summary>The user's Downloads folder as Windows knows it, wherever the user moved it.</summary>
internal static partial class WindowsFolders
{
    private static readonly Guid DownloadsId = new("374DE290-123F-4565-9164-39C4925E467B");

    /// <summary>The folder, or null off Windows or when the system has none.</summary>
    public static string? Downloads()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        var id = DownloadsId;
        var result = SHGetKnownFolderPath(in id, 0, 0, out var path);
        try
        {
            return result == 0 ? Marshal.PtrToStringUni(path) : null;
        }
        finally
        {
            Marshal.FreeCoTaskMem(path);
        }
    }

    [LibraryImport("shell32.dll")]
    private static partial int SHGetKnownFolderPath(in Guid folderId, uint flags, nint token, out nint path);
}

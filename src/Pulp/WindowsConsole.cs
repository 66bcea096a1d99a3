using System.Runtime.InteropServices;

namespace Pulp;

/// <summary>
/// The Windows release is a windowed program, so a player gets no console beside the game.
/// Started from a terminal, it borrows that terminal, so --help, --stats and messages still show.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (OperatingSystem.IsWindows())
        {
            _ = AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial int AttachConsole(int processId);
}

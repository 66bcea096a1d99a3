using System.Runtime.InteropServices;

namespace Pulp;

/// <summary>
/// Ends the process on the spot: no exit handlers, no waiting for threads. Only for a second
/// quit signal, when the ordinary exit is stuck (a driver that never returns, a file held by
/// another program).
/// </summary>
internal static partial class ImmediateExit
{
    public static void Now(int code)
    {
        Console.Error.Flush();
        Console.Out.Flush();
        Exit(code);
    }

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}

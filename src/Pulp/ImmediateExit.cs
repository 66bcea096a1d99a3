using System.Runtime.InteropServices;

namespace Pulp;

/// <summary>
/// Ends the process on the spot with the C library's _exit: no exit handlers, no waiting for
/// threads. Only for a second quit signal, when the ordinary exit is stuck (a driver that never
/// returns, a file held by another program).
/// </summary>
internal static unsafe class ImmediateExit
{
    // The console's writers flush every write: nothing is left in them to lose, and a flush could
    // wait on a pipe nobody reads.
    public static void Now(int code)
    {
        var name = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
        if (NativeLibrary.TryLoad(name, out var libc) && NativeLibrary.TryGetExport(libc, "_exit", out var exit))
        {
            ((delegate* unmanaged[Cdecl]<int, void>)exit)(code);
        }

        Environment.Exit(code);
    }
}

using System.Runtime.InteropServices;

namespace Pulp;

/// <summary>
/// Hands SIGINT and SIGTERM back to the system, whose default ends the process at once: the
/// kernel does it, so no thread of ours has to run for it, however stuck the exit is (a driver
/// that never returns, a file held by another program, a full standard error).
/// </summary>
internal static unsafe class SystemSignals
{
    private const int SigInt = 2;
    private const int SigTerm = 15;

    public static void LeaveToSystem()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var name = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
        if (!NativeLibrary.TryLoad(name, out var libc) || !NativeLibrary.TryGetExport(libc, "signal", out var address))
        {
            return;
        }

        // SIG_DFL is the null handler.
        var signal = (delegate* unmanaged[Cdecl]<int, nint, nint>)address;
        signal(SigInt, 0);
        signal(SigTerm, 0);
    }
}

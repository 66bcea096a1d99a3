using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// ALSA prints dozens of configuration errors to standard error while the audio device is looked
/// for on a machine without sound; the game says it in one line of its own instead.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa))
        {
            return;
        }

        // Kept loaded: the audio device opens the same library and keeps the handler.
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
            s_silenced = true;
        }
    }

    // ALSA passes printf arguments after these; a handler that ignores them needs no va_list.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}

using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// glFlush from the platform's OpenGL library. A software rasteriser starts its threads on what
/// is flushed while the main thread goes on recording the rest of the frame; a GPU driver just
/// submits sooner. Where the library or entry point is missing, a flush does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Entry = Resolve();

    public static void Now()
    {
        if (Entry != null)
        {
            Entry();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
            {
                return (delegate* unmanaged<void>)address;
            }
        }

        return null;
    }
}

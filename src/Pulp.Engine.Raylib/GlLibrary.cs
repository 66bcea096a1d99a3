using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>Entry points of the platform's OpenGL library that Raylib does not bind; null where missing.</summary>
internal static class GlLibrary
{
    public static nint Resolve(string entry)
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, entry, out var address))
            {
                return address;
            }
        }

        return 0;
    }
}

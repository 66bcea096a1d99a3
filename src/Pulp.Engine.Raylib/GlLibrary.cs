/*
 * Loads the platform's OpenGL library once, when the class is first used, and looks up its exports
 * by name for callers that cast the address to a function pointer.
 */
using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>Entry points of the platform's OpenGL library that rlgl does not reach; 0 where missing.</summary>
internal static class GlLibrary
{
    /// <summary>
    /// Never freed, so resolved addresses can be kept in static fields.
    /// </summary>
    private static readonly nint Library = Load();

    public static nint Resolve(string entry) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, entry, out var address) ? address : 0;

    private static nint Load()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        // The first name that loads wins.
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library))
            {
                return library;
            }
        }

        return 0;
    }
}

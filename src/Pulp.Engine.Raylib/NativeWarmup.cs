using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Binds the graphics library's native entry points ahead of their first call. The runtime binds
/// each one when it is first called and allocates a little doing it, so a call first made in play
/// (the first particles, the first eviction of an unused mesh) would allocate in that frame. It is
/// done on a worker after the first present; a native build binds its own way and skips it.
/// </summary>
internal static class NativeWarmup
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    public static void BindAll()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }

        Bind(typeof(Raylib_cs.Raylib));
        Bind(typeof(Raylib_cs.Rlgl));
        Bind(typeof(Raylib_cs.Raymath));
        Bind(typeof(BackdropCache));
    }

    private static void Bind([DynamicallyAccessedMembers(Methods)] Type type)
    {
        foreach (var method in type.GetMethods(Declared))
        {
            if ((method.Attributes & MethodAttributes.PinvokeImpl) == 0)
            {
                continue;
            }

            try
            {
                Marshal.Prelink(method);
            }
            catch (EntryPointNotFoundException)
            {
                // Declared by the binding, missing from this build of the library: never called.
            }
        }
    }
}

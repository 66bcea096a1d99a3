using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Counts mouse presses as the window system delivers them. Raylib keeps only the button state
/// at each poll, so a press and release that both arrive between two polls (a quick click, a
/// touchpad tap) leave no trace there. Raylib links its windowing library in and exports none of
/// it; where the library file carries its symbol table (the Linux build does) the button callback
/// is found there and wrapped, Raylib's own callback still running after ours. Elsewhere nothing
/// is hooked and <see cref="Installed"/> stays false.
/// </summary>
internal static unsafe class MouseClickHook
{
    private const string SetCallbackName = "glfwSetMouseButtonCallback";
    private const string AnchorName = "InitWindow";
    private const int Press = 1;

    private static delegate* unmanaged<nint, int, int, int, void> s_raylibCallback;
    private static int s_pressed;

    public static bool Installed { get; private set; }

    /// <summary>Once the window is open: wraps its button callback, if it can be found.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        var window = RL.GetWindowHandle();
        if (window == null || !TryFindSetCallback(out var setCallback))
        {
            return;
        }

        s_pressed = 0;
        s_raylibCallback = setCallback((nint)window, &OnButton);
        Installed = s_raylibCallback != null;
        if (!Installed)
        {
            // Nothing was there to pass the events on to: put it back as it was.
            setCallback((nint)window, null);
        }
    }

    /// <summary>Buttons pressed since the last call (bit 0 left, 1 right, 2 middle), then clears them.</summary>
    public static int TakePressed()
    {
        var pressed = s_pressed;
        s_pressed = 0;
        return pressed;
    }

    /// <summary>The window is closing: it takes its callbacks with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        s_raylibCallback = null;
        s_pressed = 0;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < InputState.MouseButtonCount)
        {
            s_pressed |= 1 << button;
        }

        // Cleared by Uninstall; a late event must not jump through a null pointer.
        var next = s_raylibCallback;
        if (next != null)
        {
            next(window, button, action, mods);
        }
    }

    private static bool TryFindSetCallback(out delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> entry)
    {
        entry = null;
        if (!NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out var library)
            || !NativeLibrary.TryGetExport(library, AnchorName, out var anchor)
            || !TryGetPath(anchor, out var path))
        {
            return false;
        }

        try
        {
            var symbols = ElfSymbols.Read(path, AnchorName, SetCallbackName);
            if (symbols[0] == 0 || symbols[1] == 0)
            {
                return false;
            }

            entry = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(anchor - (nint)symbols[0] + (nint)symbols[1]);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool TryGetPath(nint address, out string path)
    {
        path = string.Empty;
        DlInfo info;
        if (DlAddr(address, &info) == 0 || info.FileName == 0)
        {
            return false;
        }

        path = Marshal.PtrToStringUTF8(info.FileName) ?? string.Empty;
        return path.Length > 0;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, DlInfo* info);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}

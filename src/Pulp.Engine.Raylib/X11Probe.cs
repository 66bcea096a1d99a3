using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Asks the X server for what the window will need before Raylib does: Raylib goes on after a
/// display it cannot open or an OpenGL context it cannot make, and crashes. Opens the display,
/// then makes (and drops) an OpenGL 3.3 core context the way the window's GLX path does.
/// </summary>
internal static unsafe class X11Probe
{
    private const int GlxXRenderable = 0x8012;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; then the code.
    private const int ErrorCodeOffset = 32;

    private static int s_lastXError;

    /// <summary>The X screen's size in pixels (all its monitors), once a probe has said yes.</summary>
    public static (int Width, int Height)? ScreenSize { get; private set; }

    /// <summary>Whether the display opens and gives an OpenGL 3.3 core context; otherwise says what is missing.</summary>
    public static X11Answer Ask(string display, out string reason)
    {
        reason = string.Empty;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            // The window library needs it too: without it the window would crash, not fail.
            reason = "Cannot open a window: the X11 client library (libX11.so.6) is not installed.";
            return X11Answer.NoServer;
        }

        // The libraries stay loaded: closing the display calls back into GLX, and the window loads both anyway.
        var xOpenDisplay = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var xCloseDisplay = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var dpy = xOpenDisplay(null);
        if (dpy == 0)
        {
            reason = $"Cannot open the X display '{display}': no X server answers there (check DISPLAY, or use --headless).";
            return X11Answer.NoServer;
        }

        // The probe's connection stays open for the run. Closed just before the window opens its own,
        // the window's XOpenDisplay failed about one start in twenty (Mesa tearing down the probe's
        // context), and the window library then crashed instead of reporting it.
        if (HasGl33(x11, dpy, display, out reason))
        {
            var xDefaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var xDisplayWidth = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayWidth");
            var xDisplayHeight = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XDisplayHeight");
            var screen = xDefaultScreen(dpy);
            ScreenSize = (xDisplayWidth(dpy, screen), xDisplayHeight(dpy, screen));
            return X11Answer.Opens;
        }

        xCloseDisplay(dpy);
        return X11Answer.Unusable;
    }

    private static bool HasGl33(nint x11, nint dpy, string display, out string reason)
    {
        reason = string.Empty;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl))
        {
            reason = "Cannot open a window: no OpenGL library (libGL.so.1) is installed; the game needs OpenGL 3.3.";
            return false;
        }

        var xSetErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var xSync = (delegate* unmanaged[Cdecl]<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var xFree = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XFree");
        var xDefaultScreen = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var chooseConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged[Cdecl]<nint, nint, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        // An X error would otherwise end the process from inside Xlib.
        var previous = xSetErrorHandler(&OnXError);
        try
        {
            s_lastXError = 0;
            var fbAttributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0,
            };
            var count = 0;
            var configs = chooseConfig(dpy, xDefaultScreen(dpy), fbAttributes, &count);
            if (configs == null || count == 0)
            {
                reason = $"Cannot open a window on display '{display}': it offers no OpenGL frame buffer configuration; the game needs OpenGL 3.3.";
                return false;
            }

            try
            {
                var name = "glXCreateContextAttribsARB\0"u8;
                nint proc;
                fixed (byte* p = name)
                {
                    proc = getProc(p);
                }

                if (proc == 0)
                {
                    reason = $"Cannot open a window on display '{display}': its OpenGL cannot make versioned contexts; the game needs OpenGL 3.3.";
                    return false;
                }

                var create = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)proc;
                var contextAttributes = stackalloc int[]
                {
                    GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
                };
                var context = create(dpy, configs[0], 0, 1, contextAttributes);
                xSync(dpy, 0);
                if (context == 0 || s_lastXError != 0)
                {
                    reason = $"Cannot open a window on display '{display}': OpenGL 3.3 (core profile) is not available there, and the game needs it.";
                    if (context != 0)
                    {
                        destroyContext(dpy, context);
                    }

                    return false;
                }

                destroyContext(dpy, context);
                return true;
            }
            finally
            {
                xFree((nint)configs);
            }
        }
        finally
        {
            xSync(dpy, 0);
            xSetErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint errorEvent)
    {
        s_lastXError = Math.Max(1, (int)Marshal.ReadByte(errorEvent, ErrorCodeOffset));
        return 0;
    }
}

using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Runs a world in a native window: resizable, high-DPI aware, vsync on by default (and paced to
/// the display's rate where vsync does not hold), F11 or Alt+Enter for fullscreen. Escape is left
/// to the game. While minimised nothing is drawn and no game time passes.
/// </summary>
public static class RaylibHost
{
    /// <summary>
    /// Whether a desktop session is there to open a window in, with OpenGL 3.3; explains why not.
    /// Asked before Raylib, which crashes where it cannot open its window.
    /// </summary>
    public static bool HasDisplay(string program, out string reason) => DisplayCheck.Passes(program, out reason);

    /// <summary>
    /// Opens the window and plays frames until it is closed, <see cref="WindowCallbacks.ShouldQuit"/>
    /// says so, or <see cref="WindowOptions.Frames"/> have been drawn. Returns the process exit code.
    /// </summary>
    public static int Run(World world, WindowOptions options, WindowCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Run(Task.FromResult(world), world.Log, options, callbacks);
    }

    /// <summary>
    /// As <see cref="Run(World, WindowOptions, WindowCallbacks)"/> for a world still being built on
    /// another thread: the display check and the window, the slowest part of a start, need nothing
    /// of it, so they go on meanwhile, and the world is waited for once the window is open.
    /// </summary>
    public static int Run(Task<World> building, Log log, WindowOptions options, WindowCallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(building);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(callbacks);
        var timeline = options.Timeline;
        if (!HasDisplay(options.Title, out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        SystemFonts.LookUpEarly(TextScript.Latin, log);

        timeline?.Mark("display check");

        if (!OpenWindow(log, options))
        {
            return 1;
        }

        timeline?.Mark("window");
        RL.SetExitKey(Rl.KeyboardKey.Null);
        var world = WaitForWorld(building, options);
        timeline?.Mark("waiting for the world");
        DeferredWork.Of(world).Start(NativeWarmup.BindAll);

        if (options.Fullscreen)
        {
            WindowKeys.ToggleFullscreen();
        }

        var session = WindowSession.Attach(world);
        var loop = new PacedFrames(world, session.Renderer, options, callbacks);
        var screenshotTaken = false;
        try
        {
            timeline?.Mark("renderer and audio");
            callbacks.Opened?.Invoke(world);
            timeline?.Mark("first scene");
            screenshotTaken = loop.Run();
        }
        finally
        {
            session.Dispose();
        }

        return options.Screenshot is not null && !screenshotTaken ? 1 : 0;
    }

    /// <summary>Opens the window with the options' flags; false (and why, on the error stream) when it could not.</summary>
    private static bool OpenWindow(Log log, WindowOptions options)
    {
        var flags = Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.HighDpiWindow;
        if (options.VSync && options.Fps != 0)
        {
            flags |= Rl.ConfigFlags.VSyncHint;
        }

        if (options.Antialias)
        {
            flags |= Rl.ConfigFlags.Msaa4xHint;
        }

        RaylibLog.Route(log, options.Verbose);
        RL.SetConfigFlags(flags);
        var composeSkipped = X11ComposeTable.SkipWhileOpening();
        try
        {
            WindowFit.Open(options.Width, options.Height, options.Title, log);
        }
        finally
        {
            X11ComposeTable.Restore(composeSkipped);
        }

        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 context).");
            return false;
        }

        return true;
    }

    /// <summary>Sets the icon and waits for the world; the window is closed again if either fails.</summary>
    private static World WaitForWorld(Task<World> building, WindowOptions options)
    {
        try
        {
            if (options.Icons?.GetAwaiter().GetResult() is { Count: > 0 } icons)
            {
                WindowIcon.Set(icons);
            }

            return building.GetAwaiter().GetResult();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }
    }
}

using System.Diagnostics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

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
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "No display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless, or run under a virtual X server).";
            return false;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(x) && !X11Probe.CanOpenWindow(x, out reason))
        {
            return false;
        }

        reason = string.Empty;
        return true;
    }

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
        var shouldQuit = callbacks.ShouldQuit;
        var frameMsObserved = callbacks.FrameMsObserved;
        var timeline = options.Timeline;
        if (!HasDisplay(out var reason))
        {
            Console.Error.WriteLine(reason);
            return 1;
        }

        SystemFonts.LookUpEarly(TextScript.Latin, log);

        timeline?.Mark("display check");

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
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        finally
        {
            X11ComposeTable.Restore(composeSkipped);
        }

        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no usable OpenGL 3.3 context).");
            return 1;
        }

        timeline?.Mark("window");
        RL.SetExitKey(Rl.KeyboardKey.Null);
        World world;
        try
        {
            if (options.Icons?.GetAwaiter().GetResult() is { Count: > 0 } icons)
            {
                WindowIcon.Set(icons);
            }

            world = building.GetAwaiter().GetResult();
        }
        catch
        {
            RL.CloseWindow();
            throw;
        }

        timeline?.Mark("waiting for the world");
        DeferredWork.Of(world).Start(NativeWarmup.BindAll);
        var runFrame = callbacks.RunFrame ?? world.Frame;

        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }

        MouseClickHook.Install();
        var renderer = new RaylibRenderer(world.Log);
        var previousInput = world.Input.Source;
        world.Input.Source = new RaylibInput();
        var previousRenderer = world.Renderer;
        world.Renderer = renderer;
        RenderScene.Of(world).PreparesLooks = true;
        world.Services.Set(renderer);
        world.Services.Set(renderer.Resources);
        var interfaceRenderer = new RaylibInterfaceRenderer(renderer.Resources, world.Log);
        world.Services.Set<IInterfaceRenderer>(interfaceRenderer);
        world.Services.Set<IClipboard>(new RaylibClipboard());
        var audio = RaylibAudioBackend.TryCreate(world.Log);
        if (audio is not null)
        {
            world.Services.Set<IAudioBackend>(audio);
        }
        var pacer = FramePacer.For(options.Fps, options.VSync, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        var pacingWait = new PacingWait();
        var screen = Screen.Of(world);
        screen.SetSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
        var frames = 0;
        var last = Stopwatch.GetTimestamp();
        var wasMinimised = false;
        var screenshotTaken = false;
        var screenshotTried = false;
        try
        {
            timeline?.Mark("renderer and audio");
            callbacks.Opened?.Invoke(world);
            timeline?.Mark("first scene");
            while (!RL.WindowShouldClose() && (shouldQuit is null || !shouldQuit(world)))
            {
                if (RL.IsWindowMinimized())
                {
                    screen.SetFocus(false);
                    wasMinimised = true;
                    RL.WaitTime(0.05);
                    RL.PollInputEvents();
                    continue;
                }

                var now = Stopwatch.GetTimestamp();
                pacer.FrameStarted(now);
                var seconds = wasMinimised || frames == 0 ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(last, now).TotalSeconds;
                if (frames > 0 && !wasMinimised)
                {
                    frameMsObserved?.Invoke(seconds * 1000.0);
                }

                last = now;
                wasMinimised = false;

                // The input of the frame just run: it has the taps shorter than a frame, Raylib's own key state does not.
                // Alt let go in the same frame as Enter went down still counts: a quick chord often lands so.
                var keys = world.Input;
                if (frames > 0 && (keys.GetKeyDown(Key.F11)
                    || (keys.GetKeyDown(Key.Enter) && (AltDown(keys, Key.LeftAlt) || AltDown(keys, Key.RightAlt)))))
                {
                    ToggleFullscreen();
                }

                screen.SetSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
                screen.SetFocus(RL.IsWindowFocused());
                RL.BeginDrawing();
                runFrame((float)seconds);
                frames++;
                var lastFrame = options.Frames is int n && frames >= n;
                if (lastFrame && options.Screenshot is not null)
                {
                    screenshotTried = true;
                    screenshotTaken = Screenshot.Save(options.Screenshot, world.Log);
                }

                // The wait comes before the present: Raylib reads input right after it, so the next
                // frame starts with input as fresh as can be. The image is finished before the wait,
                // so the present after it only shows it and presents keep an even beat.
                Rlgl.DrawRenderBatchActive();
                if (pacer.Waits)
                {
                    GlFlush.Finish();
                }

                var drawn = Stopwatch.GetTimestamp();
                var wait = pacer.TicksToWait(drawn);
                pacingWait.For(wait);

                var presenting = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                callbacks.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(now, drawn).TotalMilliseconds
                    + Stopwatch.GetElapsedTime(presenting).TotalMilliseconds);
                if (frames == 1)
                {
                    timeline?.FirstFrameShown(world.Log);
                    DeferredWork.Of(world).Release();
                }
                if (lastFrame)
                {
                    break;
                }
            }

            // A failed save is not retried: it would fail (and be logged) the same way again.
            if (options.Screenshot is not null && !screenshotTried && frames > 0 && !RL.IsWindowMinimized())
            {
                // Ended early (closed, or the game quit): draw the state it ended in once more, without advancing it.
                RL.BeginDrawing();
                renderer.Render(world);
                screenshotTaken = Screenshot.Save(options.Screenshot, world.Log);
                RL.EndDrawing();
            }
        }
        finally
        {
            world.Renderer = previousRenderer;
            RenderScene.Of(world).PreparesLooks = false;
            RenderScene.Of(world).ToPrepare.Clear();
            world.Input.Source = previousInput;
            world.Services.Remove<IInterfaceRenderer>();
            world.Services.Remove<IClipboard>();
            world.Services.Remove<IAudioBackend>();
            interfaceRenderer.Dispose();
            audio?.Dispose();
            renderer.Dispose();
            MouseClickHook.Uninstall();
            RL.CloseWindow();
        }

        return options.Screenshot is not null && !screenshotTaken ? 1 : 0;
    }

    private static bool AltDown(InputState keys, Key alt) => keys.GetKey(alt) || keys.GetKeyUp(alt);

    private static void ToggleFullscreen()
    {
        // Borderless keeps the desktop's mode: no display mode switch, quick to leave again.
        RL.ToggleBorderlessWindowed();
    }
}

using System.Diagnostics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The window's frame loop: one world frame a window frame, presented on the pacer's beat.
/// While minimised nothing is drawn and no game time passes. Ends when the window is closed,
/// the game asks to quit, or the frames asked for are drawn, with the screenshot asked for.
/// </summary>
internal sealed class PacedFrames
{
    private readonly World _world;
    private readonly RaylibRenderer _renderer;
    private readonly WindowOptions _options;
    private readonly WindowCallbacks _callbacks;
    private readonly Func<World, bool>? _shouldQuit;
    private readonly Action<double>? _frameMsObserved;
    private readonly Action<float> _runFrame;
    private readonly FramePacer _pacer;
    private readonly PacingWait _pacingWait = new();
    private readonly Screen _screen;
    private int _frames;
    private long _last;
    private bool _wasMinimised;
    private bool _screenshotTaken;
    private bool _screenshotTried;

    public PacedFrames(World world, RaylibRenderer renderer, WindowOptions options, WindowCallbacks callbacks)
    {
        _world = world;
        _renderer = renderer;
        _options = options;
        _callbacks = callbacks;
        _shouldQuit = callbacks.ShouldQuit;
        _frameMsObserved = callbacks.FrameMsObserved;
        _runFrame = callbacks.RunFrame ?? world.Frame;
        _pacer = FramePacer.For(options.Fps, options.VSync, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        _screen = Screen.Of(world);
        _screen.SetSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
        _last = Stopwatch.GetTimestamp();
    }

    /// <summary>Plays frames until the run ends; whether the screenshot asked for was saved.</summary>
    public bool Run()
    {
        while (!RL.WindowShouldClose() && (_shouldQuit is null || !_shouldQuit(_world)))
        {
            if (RL.IsWindowMinimized())
            {
                _screen.SetFocus(false);
                _wasMinimised = true;
                RL.WaitTime(0.05);
                RL.PollInputEvents();
                continue;
            }

            if (Frame())
            {
                break;
            }
        }

        // A failed save is not retried: it would fail (and be logged) the same way again.
        if (_options.Screenshot is not null && !_screenshotTried && _frames > 0 && !RL.IsWindowMinimized())
        {
            // Ended early (closed, or the game quit): draw the state it ended in once more, without advancing it.
            RL.BeginDrawing();
            _renderer.Render(_world);
            _screenshotTaken = Screenshot.Save(_options.Screenshot, _world.Log);
            RL.EndDrawing();
        }

        return _screenshotTaken;
    }

    // One frame, drawn and presented; true when it was the last one asked for.
    private bool Frame()
    {
        var now = Stopwatch.GetTimestamp();
        _pacer.FrameStarted(now);
        var seconds = _wasMinimised || _frames == 0 ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(_last, now).TotalSeconds;
        if (_frames > 0 && !_wasMinimised)
        {
            _frameMsObserved?.Invoke(seconds * 1000.0);
        }

        _last = now;
        _wasMinimised = false;

        // The input of the frame just run: it has the taps shorter than a frame, Raylib's own key state does not.
        if (_frames > 0 && WindowKeys.FullscreenAsked(_world.Input))
        {
            WindowKeys.ToggleFullscreen();
        }

        _screen.SetSize(Math.Max(1, RL.GetScreenWidth()), Math.Max(1, RL.GetScreenHeight()));
        _screen.SetFocus(RL.IsWindowFocused());
        RL.BeginDrawing();
        _runFrame((float)seconds);
        _frames++;
        var lastFrame = _options.Frames is int n && _frames >= n;
        if (lastFrame && _options.Screenshot is not null)
        {
            _screenshotTried = true;
            _screenshotTaken = Screenshot.Save(_options.Screenshot, _world.Log);
        }

        Present(now);
        if (_frames == 1)
        {
            _options.Timeline?.FirstFrameShown(_world.Log);
            DeferredWork.Of(_world).Release();
        }

        return lastFrame;
    }

    // The wait comes before the present: Raylib reads input right after it, so the next frame
    // starts with input as fresh as can be. The image is finished before the wait, so the
    // present after it only shows it and presents keep an even beat.
    private void Present(long started)
    {
        Rlgl.DrawRenderBatchActive();
        if (_pacer.Waits)
        {
            GlFlush.Finish();
        }

        var drawn = Stopwatch.GetTimestamp();
        var wait = _pacer.TicksToWait(drawn);
        _pacingWait.For(wait);

        var presenting = Stopwatch.GetTimestamp();
        RL.EndDrawing();
        _callbacks.FrameTimed?.Invoke(Stopwatch.GetElapsedTime(started, drawn).TotalMilliseconds
            + Stopwatch.GetElapsedTime(presenting).TotalMilliseconds);
    }
}

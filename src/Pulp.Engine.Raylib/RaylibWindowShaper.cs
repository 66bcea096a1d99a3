/*
 * Works out the largest window the current monitor can hold and resizes the window on request,
 * both in window units.
 */
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>The window's size through Raylib; only while the window is open, on the main thread.</summary>
internal sealed class RaylibWindowShaper : IWindowShaper
{
    public (int Width, int Height) Largest
    {
        get
        {
            var monitor = RL.GetCurrentMonitor();
            var scale = RL.GetWindowScaleDPI();
            // Outside macOS monitor sizes come in pixels, so 3840 at a DPI scale of 2 gives 1920;
            // a scale below 1 counts as 1.
            var perUnit = OperatingSystem.IsMacOS() ? 1f : Math.Max(1f, Math.Max(scale.X, scale.Y));
            return ((int)(RL.GetMonitorWidth(monitor) / perUnit), (int)(RL.GetMonitorHeight(monitor) / perUnit));
        }
    }

    public bool TryResize(int width, int height)
    {
        if (RL.IsWindowFullscreen() || RL.IsWindowMaximized() || width <= 0 || height <= 0)
        {
            return false;
        }

        RL.SetWindowSize(width, height);
        return true;
    }
}

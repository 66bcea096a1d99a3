using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Keeps a window within its display and the GPU's largest texture: asked for 16384x16384, a
/// window far past both took over half a second a frame. Only real windows are limited; a
/// headless layout size stays as asked.
/// </summary>
internal static unsafe class WindowFit
{
    private const int MaxTextureSizeParameter = 0x0D33;

    private static readonly delegate* unmanaged<int, int*, void> GetIntegerv = (delegate* unmanaged<int, int*, void>)GlLibrary.Resolve("glGetIntegerv");

    /// <summary>
    /// Opens the window within the X screen where that is known, then within its monitor and the
    /// largest texture; a size that had to shrink is said in one line.
    /// </summary>
    public static void Open(int width, int height, string title, Log log)
    {
        var (openWidth, openHeight) = X11Probe.ScreenSize is { } screen ? Fit(width, height, screen.Width, screen.Height, 0, 1f) : (width, height);
        RL.InitWindow(openWidth, openHeight, title);
        if (!RL.IsWindowReady())
        {
            return;
        }

        var monitor = RL.GetCurrentMonitor();
        var displayWidth = RL.GetMonitorWidth(monitor);
        var displayHeight = RL.GetMonitorHeight(monitor);
        var maxTexture = MaxTextureSize();
        var scale = RL.GetWindowScaleDPI();
        var pixelsPerUnit = Math.Max(1f, Math.Max(scale.X, scale.Y));

        // Monitors are measured in pixels except on macOS, where they are in window units like the window.
        var displayScale = OperatingSystem.IsMacOS() ? 1f : pixelsPerUnit;
        var (fitWidth, fitHeight) = Fit(width, height, (int)(displayWidth / displayScale), (int)(displayHeight / displayScale), maxTexture, pixelsPerUnit);
        if (fitWidth != openWidth || fitHeight != openHeight)
        {
            RL.SetWindowSize(fitWidth, fitHeight);
        }

        if (fitWidth != width || fitHeight != height)
        {
            var texture = maxTexture > 0 ? $", largest texture {maxTexture}" : string.Empty;
            log.Warning($"A {width}x{height} window does not fit (display {displayWidth}x{displayHeight}{texture}); using {fitWidth}x{fitHeight}.");
        }
    }

    /// <summary>
    /// The size to use: each side within the display's (in window units) and, once scaled to
    /// pixels, within the largest texture. An unknown limit (0) limits nothing.
    /// </summary>
    internal static (int Width, int Height) Fit(int width, int height, int displayWidth, int displayHeight, int maxTexture, float pixelsPerUnit)
    {
        var byTexture = maxTexture > 0 ? (int)(maxTexture / Math.Max(1f, pixelsPerUnit)) : int.MaxValue;
        return (Limit(width, displayWidth, byTexture), Limit(height, displayHeight, byTexture));
    }

    private static int Limit(int side, int display, int byTexture) =>
        Math.Min(side, Math.Min(display > 0 ? display : int.MaxValue, byTexture));

    private static int MaxTextureSize()
    {
        if (GetIntegerv == null)
        {
            return 0;
        }

        var size = 0;
        GetIntegerv(MaxTextureSizeParameter, &size);
        return size;
    }
}

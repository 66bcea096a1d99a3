/*
 * Compares rectangle edges in screen pixels, the window running from (0, 0) to the given screen
 * size; edges that only touch count as contained but not as on screen.
 */
using System.Numerics;

namespace Pulp.Engine;

/// <summary>Rectangle tests the screen-text layer and its check share.</summary>
internal static class Rects
{
    public static bool OnScreen(Rect r, Vector2 screen) => r.XMax > 0f && r.X < screen.X && r.YMax > 0f && r.Y < screen.Y;

    public static bool Inside(Rect r, Vector2 screen) =>
        r.X >= -ScreenTexts.Tolerance && r.Y >= -ScreenTexts.Tolerance && r.XMax <= screen.X + ScreenTexts.Tolerance && r.YMax <= screen.Y + ScreenTexts.Tolerance;

    /// <summary>The part of the rectangle inside the window (empty when none is).</summary>
    public static Rect InWindow(Rect r, Vector2 screen)
    {
        var x = MathF.Max(0f, r.X);
        var y = MathF.Max(0f, r.Y);
        // The outer Max stops a negative size: for X from 110 to 130 on a screen 100 wide, the
        // width is 0, not -10.
        return new Rect(x, y, MathF.Max(0f, MathF.Min(screen.X, r.XMax) - x), MathF.Max(0f, MathF.Min(screen.Y, r.YMax) - y));
    }

    public static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>
    /// Both axes must share more than the tolerance: at 2, spans 0..10 and 8..20 do not overlap.
    /// </summary>
    public static bool Overlap(Rect a, Rect b, float tolerance) =>
        a.X < b.XMax - tolerance && b.X < a.XMax - tolerance && a.Y < b.YMax - tolerance && b.Y < a.YMax - tolerance;
}

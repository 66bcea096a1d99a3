using System.Numerics;

namespace Pulp.Game.Replays;

/// <summary>
/// The grid a replay keeps the pointer on: a share of the view's width and height, so a replay holds
/// at any window size. Recording puts the pointer on the grid before the game reads it, and playback
/// turns grid steps back with the same arithmetic, so both see the very same pixels.
/// </summary>
public static class PointerGrid
{
    /// <summary>Steps across the view's width (and up its height).</summary>
    public const int Steps = 1 << 16;

    /// <summary>The farthest a pointer may be from the view, in grid steps: more is a damaged file.</summary>
    public const int Limit = Steps * 64;

    public static int ToGrid(float pixels, int size)
    {
        if (!float.IsFinite(pixels) || size <= 0)
        {
            return 0;
        }

        var steps = MathF.Round(pixels / size * Steps);
        return (int)Math.Clamp(steps, -Limit, Limit);
    }

    public static float ToPixels(int steps, int size) => steps * (size / (float)Steps);

    public static Vector2 ToPixels(int x, int y, int width, int height) => new(ToPixels(x, width), ToPixels(y, height));
}

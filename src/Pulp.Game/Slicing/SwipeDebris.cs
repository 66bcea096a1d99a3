namespace Pulp.Game;

/// <summary>Which of the four cut kinds a swipe makes, from its direction in the xy plane.</summary>
public static class SwipeDebris
{
    public const int Vertical = 0;
    public const int Horizontal = 1;
    public const int FirstDiagonal = 2;
    public const int SecondDiagonal = 3;

    /// <summary>Swipe angle in degrees: 0 towards +y, +90 towards +x, ±180 towards -y.</summary>
    public static float AngleOf(float dx, float dy) => MathF.Atan2(dx, dy) * 57.29578f;

    /// <summary>The debris index 0..3; a swipe exactly on a sector edge counts as horizontal.</summary>
    public static int IndexFor(float dx, float dy) => IndexForAngle(AngleOf(dx, dy));

    /// <summary>The debris index for a swipe angle in degrees (-180..180); all sector bounds are exclusive.</summary>
    public static int IndexForAngle(float angle)
    {
        if (angle > 157.5f || angle < -157.5f || (angle > -22.5f && angle < 22.5f))
        {
            return Vertical;
        }

        if ((angle > 67.5f && angle < 112.5f) || (angle > -112.5f && angle < -67.5f))
        {
            return Horizontal;
        }

        if ((angle > 22.5f && angle < 67.5f) || (angle > -157.5f && angle < -112.5f))
        {
            return FirstDiagonal;
        }

        if ((angle > -67.5f && angle < -22.5f) || (angle > 112.5f && angle < 157.5f))
        {
            return SecondDiagonal;
        }

        return Horizontal;
    }
}

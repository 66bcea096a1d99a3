/*
 * Converts an engine colour to Raylib's byte colour, one channel at a time.
 */
using Rl = Raylib_cs;

namespace Pulp.Engine.Raylib;

internal static class RlColors
{
    public static Rl.Color ToRl(Color c) =>
        new(ColorMath.ToByte(c.R), ColorMath.ToByte(c.G), ColorMath.ToByte(c.B), ColorMath.ToByte(c.A));
}

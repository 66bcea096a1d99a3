namespace Pulp.Engine;

/// <summary>Byte packing for colours, shared by textures and backends.</summary>
public static class ColorMath
{
    /// <summary>Packs to 8-bit RGBA, clamped.</summary>
    public static uint ToRgba32(Color c) =>
        ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);

    public static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}

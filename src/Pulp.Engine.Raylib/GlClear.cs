using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Clears that take the stencil along with depth. The window's depth buffer shares its words with
/// an 8-bit stencil, so a depth-only clear has to keep those bits: a software rasteriser then
/// reads and writes back every word instead of just filling them. Nothing here draws with the
/// stencil, so clearing it too costs nothing and saves that read. Raylib's own clear leaves the
/// stencil out.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x0100;
    private const uint StencilBit = 0x0400;

    private static readonly delegate* unmanaged<uint, void> Entry = (delegate* unmanaged<uint, void>)GlLibrary.Resolve("glClear");

    /// <summary>Depth (and stencil) only; the colour is left as it is.</summary>
    public static void Depth() => Clear(DepthBit | StencilBit, colorMaskFallback: true);

    /// <summary>Colour, depth and stencil.</summary>
    public static void All() => Clear(ColorBit | DepthBit | StencilBit, colorMaskFallback: false);

    private static void Clear(uint bits, bool colorMaskFallback)
    {
        Rlgl.DrawRenderBatchActive();
        if (Entry != null)
        {
            Entry(bits);
            return;
        }

        // Raylib's clear always takes the colour; with colour writes off only depth is cleared.
        if (colorMaskFallback)
        {
            Rlgl.ColorMask(false, false, false, false);
        }

        Rlgl.ClearScreenBuffers();
        if (colorMaskFallback)
        {
            Rlgl.ColorMask(true, true, true, true);
        }
    }
}

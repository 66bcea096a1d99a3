using System.Runtime.InteropServices;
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
    private const uint Renderer = 0x1F01;
    private const int Always = 0x0207;
    private const int LessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, void> Entry = (delegate* unmanaged<uint, void>)GlLibrary.Resolve("glClear");
    private static readonly delegate* unmanaged<int, void> DepthFunc = (delegate* unmanaged<int, void>)GlLibrary.Resolve("glDepthFunc");
    private static readonly delegate* unmanaged<uint, byte*> GetString = (delegate* unmanaged<uint, byte*>)GlLibrary.Resolve("glGetString");

    /// <summary>
    /// Whether the current context draws on the CPU (Mesa's llvmpipe or softpipe), where a clear
    /// is a fill of memory rather than a free fast clear. Asked once a window is open.
    /// </summary>
    public static bool IsSoftware
    {
        get
        {
            if (Entry == null || GetString == null || DepthFunc == null)
            {
                return false;
            }

            var name = Marshal.PtrToStringUTF8((nint)GetString(Renderer)) ?? string.Empty;
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>Depth (and stencil) only; the colour is left as it is.</summary>
    public static void Depth() => Clear(DepthBit | StencilBit, colorMaskFallback: true);

    /// <summary>Colour, depth and stencil.</summary>
    public static void All() => Clear(ColorBit | DepthBit | StencilBit, colorMaskFallback: false);

    /// <summary>Colour only (the depth is cleared some other way).</summary>
    public static void Colour()
    {
        Rlgl.DrawRenderBatchActive();
        Entry(ColorBit);
    }

    /// <summary>The depth test passes everything (to write a clear value over parts), or is back to Raylib's less-or-equal.</summary>
    public static void DepthPassesAll(bool always) => DepthFunc(always ? Always : LessOrEqual);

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

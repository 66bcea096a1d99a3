/*
 * Makes a top-down RGBA copy of each texture, pins the copies so native code can read them by
 * address, and passes all the image headers to Raylib in a single call. The pins must last until
 * that call returns, so they are released in the finally block.
 */
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>Hands the window its icons. The window system copies the pixels during the call.</summary>
internal static class WindowIcon
{
    public static unsafe void Set(IReadOnlyList<Texture2D> icons)
    {
        var pixels = new byte[icons.Count][];
        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Rl.Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                pixels[i] = TopRowFirst(icons[i]);
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(pixels[i], System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Rl.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = Rl.PixelFormat.UncompressedR8G8B8A8,
                };
            }

            fixed (Rl.Image* first = images)
            {
                RL.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            // A throw part-way through the loop leaves the later handles unallocated, and freeing
            // one of those would throw in turn.
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    // Textures keep row 0 at the bottom; window icons start at the top.
    private static byte[] TopRowFirst(Texture2D texture)
    {
        var stride = texture.Width * 4;
        var source = texture.Pixels;
        var flipped = new byte[source.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            // Rows swap places end to end: with a height of 3, source row 0 lands in row 2, row 1
            // stays and row 2 lands in row 0.
            source.Slice(y * stride, stride).CopyTo(flipped.AsSpan((texture.Height - 1 - y) * stride, stride));
        }

        return flipped;
    }
}

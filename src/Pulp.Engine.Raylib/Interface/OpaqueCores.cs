using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The fully opaque middle of each interface texture: the rectangle, inset by the same number of
/// texels from every side, inside which every texel a bilinear sample can read has alpha 255.
/// An image drawn over others at full alpha hides whatever is under that middle.
/// </summary>
internal sealed class OpaqueCores
{
    private readonly Dictionary<Texture2D, Core> _cores = [];

    /// <summary>Room for this many textures' middles, so the first look at one in play does not grow the table.</summary>
    public void Reserve(int textures) => _cores.EnsureCapacity(textures);

    /// <summary>
    /// The inset from each side as a share of the width and of the height, or false when no
    /// opaque middle is left. No texture is the white one, opaque to its edges.
    /// </summary>
    public bool TryInset(Texture2D? texture, out float x, out float y)
    {
        if (texture is null)
        {
            x = y = 0f;
            return true;
        }

        // A texture repainted after its first look is left out from then on, so one painted every
        // frame is not read through every frame.
        ref var core = ref CollectionsMarshal.GetValueRefOrAddDefault(_cores, texture, out var exists);
        if (!exists)
        {
            core = new Core(texture.Version, Inset(texture));
        }
        else if (core.Version != texture.Version)
        {
            core = new Core(texture.Version, int.MaxValue / 2);
        }

        x = core.Texels / (float)texture.Width;
        y = core.Texels / (float)texture.Height;
        return core.Texels * 2 < Math.Min(texture.Width, texture.Height);
    }

    /// <summary>Texels to inset: one past the deepest texel short of opaque, so its filtered reach stays outside.</summary>
    internal static int Inset(Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.Pixels;
        var deepest = -1;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (pixels[(((y * w) + x) * 4) + 3] != 255)
                {
                    deepest = Math.Max(deepest, Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y)));
                }
            }
        }

        return deepest < 0 ? 0 : deepest + 2;
    }

    private readonly record struct Core(int Version, int Texels);
}

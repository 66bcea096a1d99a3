using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// One text's layout and its cached image: shadow, outline and fill rendered once into a render
/// texture (premultiplied alpha), then drawn as one quad a frame until its look changes.
/// </summary>
internal sealed class TextImage : IDisposable
{
    /// <summary>Larger images are not cached; such text is drawn glyph by glyph.</summary>
    public const int MaxSide = 4096;

    // Textures grow in powers of two, so a score gaining a digit keeps its texture, and a software
    // rasteriser, whose code differs for power-of-two sides and others, meets only one kind.
    private const int Smallest = 32;

    public TextLayout Layout { get; } = new();

    /// <summary>The look the image was rendered for; meaningful while <see cref="Valid"/>.</summary>
    public TextLook Look { get; private set; }

    public bool Valid { get; private set; }

    public Rl.RenderTexture2D Target { get; private set; }

    /// <summary>Size of the rendered part of the texture, in window pixels (0 when nothing shows).</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Top-left of the image relative to the whole-pixel part of the text's anchor.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Where the glyphs' bounds begin, in the same frame as <see cref="Offset"/>.</summary>
    public Vector2 GlyphCorner { get; set; }

    /// <summary>The text's look in the last frame it was drawn, to tell a text at rest from one moving.</summary>
    public TextLook LastLook { get; set; }

    /// <summary>This frame's top-left of the image in window pixels.</summary>
    public Vector2 TopLeft { get; private set; }

    /// <summary>This frame's size over the rendered size: 1 unless shown between renders of a scaling text.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Whether the text is drawn glyph by glyph this frame (too large to cache, or no texture).</summary>
    public bool Direct { get; set; }

    /// <summary>Frame the image was last drawn in, so unused images can be let go.</summary>
    public int LastUsed { get; set; }

    /// <summary>Makes room for an image of the given size; false when the device gave none.</summary>
    public bool Reserve(int width, int height)
    {
        Valid = false;
        if (Target.Id == 0 || Target.Texture.Width < width || Target.Texture.Height < height)
        {
            Release();
            FrameWork.Count(FrameWorkKind.TextureUploads);
            Target = RL.LoadRenderTexture(RoundUp(width), RoundUp(height));
            if (Target.Id == 0)
            {
                return false;
            }

            // At its own size it is drawn at whole pixels, where filtered reads hit texel centres
            // and copy them; filtered, a scaling text shrinks smoothly between renders.
            RL.SetTextureFilter(Target.Texture, Rl.TextureFilter.Bilinear);
            RL.SetTextureWrap(Target.Texture, Rl.TextureWrap.Clamp);
        }

        return true;
    }

    /// <summary>Where this frame draws the image, and at what scale of its rendered size.</summary>
    public void Place(Vector2 topLeft, float scale)
    {
        TopLeft = topLeft;
        Scale = scale;
    }

    public void Rendered(TextLook look, Vector2 offset, int width, int height)
    {
        Look = look;
        Offset = offset;
        Width = width;
        Height = height;
        Valid = true;
    }

    /// <summary>Lets the texture go; the next draw renders again.</summary>
    public void Release()
    {
        if (Target.Id != 0)
        {
            RL.UnloadRenderTexture(Target);
        }

        Target = default;
        Valid = false;
    }

    public void Dispose() => Release();

    private static int RoundUp(int n) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(Smallest, n));
}

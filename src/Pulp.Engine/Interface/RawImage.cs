namespace Pulp.Engine;

/// <summary>A texture drawn over its rectangle, with a texture-coordinate window.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Texture coordinates shown, 0..1 from the bottom-left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}

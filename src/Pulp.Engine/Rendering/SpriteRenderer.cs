namespace Pulp.Engine;

/// <summary>
/// Draws a sprite flat in the object's XY plane, facing -z, tinted by <see cref="Color"/>.
/// Sprites are drawn after the meshes, by sorting order and then back to front.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private static readonly Material DefaultSprite = Material.CreateUnlit(new Color(1f, 1f, 1f, 1f), BlendMode.Transparent);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = new(1f, 1f, 1f, 1f);

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    protected override Material DefaultMaterial() => DefaultSprite;
}

namespace Pulp.Engine;

/// <summary>
/// A full-screen step after a camera has drawn: read <paramref name="source"/>, write
/// <paramref name="destination"/> (usually with <see cref="ImageEffects.Blit"/>). Behaviours on a
/// camera's object that implement this form a chain in component order.
/// </summary>
public interface IImageEffect
{
    /// <summary>
    /// True when this step would leave the image as it is this frame (a fringe at strength 0);
    /// the backend may then skip it, and the whole chain when every step says so.
    /// </summary>
    bool IsIdentity => false;

    void OnRenderImage(RenderTarget source, RenderTarget destination);
}

/// <summary>A picture on the graphics device that a camera or an image step draws into.</summary>
/// <remarks>A backend subclasses it for its camera images and for the window, the end of a chain.</remarks>
public abstract class RenderTarget
{
    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Copies this target into <paramref name="destination"/>, through the material's shader if given.</summary>
    protected internal abstract void BlitTo(RenderTarget destination, Material? material);
}

/// <summary>
/// The world's image steps: whether a backend runs them, and the copy a step draws with.
/// Find it with <see cref="Of"/>.
/// </summary>
public sealed class ImageEffects
{
    /// <summary>
    /// True while a backend that runs image effects draws the world (it sets it when it takes the
    /// world and clears it when it lets go); false headless, so steps can switch themselves off.
    /// </summary>
    public bool Supported { get; set; }

    /// <summary>The world's image steps, registered (not supported) on first use.</summary>
    public static ImageEffects Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(0, static _ => new ImageEffects());
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="destination"/>, through the material's shader if given.</summary>
    public static void Blit(RenderTarget source, RenderTarget destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.BlitTo(destination, material);
    }
}

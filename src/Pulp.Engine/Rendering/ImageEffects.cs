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
public abstract class RenderTarget
{
    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Copies this target into <paramref name="destination"/>, through the material's shader if given.</summary>
    protected internal abstract void BlitTo(RenderTarget destination, Material? material);
}

public static class ImageEffects
{
    /// <summary>True while a backend that runs image effects is drawing; false headless.</summary>
    public static bool Supported { get; internal set; }

    public static void Blit(RenderTarget source, RenderTarget destination, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(destination);
        source.BlitTo(destination, material);
    }
}

namespace Pulp.Engine;

/// <summary>
/// Draws the screen-space canvases over the camera image, last in the frame's drawing step.
/// The window backend registers one in <see cref="World.Services"/>; headless has none.
/// </summary>
public interface IInterfaceRenderer
{
    /// <summary>Draws every active canvas, in the order <see cref="InterfaceSystem.Elements"/> lists them after <see cref="InterfaceSystem.Build"/>.</summary>
    void Draw(World world);
}

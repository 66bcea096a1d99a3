namespace Pulp.Engine;

/// <summary>
/// Draws the frame at step 8 of <see cref="World.Frame"/> (cameras, image effects, canvases); set
/// as <see cref="World.Renderer"/> by a window backend, none headless. A backend reads the world's
/// renderers from <see cref="RenderScene.Of"/>, the cameras from <see cref="Camera.GetAll"/> and
/// the canvases through the <see cref="IInterfaceRenderer"/> it registers.
/// </summary>
public interface IFrameRenderer
{
    /// <summary>Draws the world as it is now; called once a frame, after routines, before end-of-frame work.</summary>
    void Render(World world);
}

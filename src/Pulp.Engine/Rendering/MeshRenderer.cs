namespace Pulp.Engine;

/// <summary>Draws a mesh with the object's transform and a material (lit by default).</summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly Material DefaultLit = Material.CreateLit(new Color(1f, 1f, 1f, 1f));

    public Mesh? Mesh { get; set; }

    /// <summary>
    /// An opaque backdrop behind everything else that rarely changes. A backend may draw such
    /// meshes once into an image (again when the window, the camera or the backdrop change)
    /// and copy that image in place of the camera's clear each frame.
    /// </summary>
    public bool Backdrop { get; set; }

    protected override Material DefaultMaterial() => DefaultLit;
}

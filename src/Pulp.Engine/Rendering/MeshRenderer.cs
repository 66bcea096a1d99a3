namespace Pulp.Engine;

/// <summary>Draws a mesh with the object's transform and a material (lit by default).</summary>
public sealed class MeshRenderer : Renderer
{
    private static readonly Material DefaultLit = Material.CreateLit(new Color(1f, 1f, 1f, 1f));

    public Mesh? Mesh { get; set; }

    protected override Material DefaultMaterial() => DefaultLit;
}

/*
 * Turns each art part into a child object of the root, posed by the part and drawn with its mesh
 * and shared material; AttachAll goes in array order and drops the renderers that Attach returns.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Hangs the shared art of a template under its root object.</summary>
internal static class ArtParts
{
    public static MeshRenderer Attach(SceneObject root, in ArtPart part)
    {
        var child = root.CreateChild(part.Name, part.Position);
        child.Transform.LocalRotation = part.Rotation;
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.Mesh = part.Mesh;
        renderer.SharedMaterial = part.Material;
        return renderer;
    }

    public static void AttachAll(SceneObject root, ArtPart[] parts)
    {
        foreach (var part in parts)
        {
            Attach(root, part);
        }
    }
}

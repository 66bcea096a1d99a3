using System.Runtime.InteropServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The blended quads drawn as <see cref="AlphaTrim"/> cuts them, one trim per mesh and texture.
/// Only looks whose alpha 0 leaves the frame untouched qualify: the built-in shaders, which
/// multiply the texture's alpha through, blended by alpha or added by it. A pair whose mesh or
/// texture changes after its trim is drawn whole from then on, so a texture painted every frame
/// never pays for a trim every frame.
/// </summary>
internal sealed class TrimmedQuads
{
    // Room for every look of a busy round, so a trim first made in play does not grow the table.
    private readonly Dictionary<(Mesh Mesh, Texture2D Texture), Trim> _trims = new(256);

    /// <summary>The mesh to draw in place of <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public Mesh For(Mesh mesh, Material material)
    {
        var texture = material.MainTexture;
        if (texture is null || mesh.VertexCount != 4 || material.Shader.Kind == ShaderKind.Custom
            || material.BlendMode is not (BlendMode.Transparent or BlendMode.Additive))
        {
            return mesh;
        }

        ref var trim = ref CollectionsMarshal.GetValueRefOrAddDefault(_trims, (mesh, texture), out var exists);
        if (!exists)
        {
            trim = new Trim(mesh.Version, texture.Version, AlphaTrim.Quad(mesh, texture));
        }
        else if (trim.Trimmed is not null && (trim.MeshVersion != mesh.Version || trim.TextureVersion != texture.Version))
        {
            trim = trim with { Trimmed = null };
        }

        return trim.Trimmed ?? mesh;
    }

    private readonly record struct Trim(int MeshVersion, int TextureVersion, Mesh? Trimmed);
}

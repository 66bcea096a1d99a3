using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// The opaque pass: meshes grouped by mesh and material, a group drawn instanced or as sphere impostors.
public sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> _opaque = new(1024);
    private long[] _opaqueKeys = new long[256];
    private int[] _opaqueIndex = new int[256];
    private Matrix4x4[] _instances = new Matrix4x4[256];

    // Opaque meshes are grouped by mesh and material; a group of several is one instanced draw.
    private void DrawOpaque(RenderScene scene)
    {
        _opaque.Clear();
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Mesh is null || !m.IsActiveAndEnabled || m.SharedMaterial.IsTransparent || (m.Backdrop && _backdropCopied))
            {
                continue;
            }

            var n = _opaque.Count;
            if (n == _opaqueKeys.Length)
            {
                Array.Resize(ref _opaqueKeys, n * 2);
                Array.Resize(ref _opaqueIndex, n * 2);
            }

            MarkDepth(m);
            _opaqueKeys[n] = ((long)m.Mesh.Id << 32) | (uint)m.SharedMaterial.Id;
            _opaqueIndex[n] = n;
            _opaque.Add(m);
        }

        var count = _opaque.Count;
        Array.Sort(_opaqueKeys, _opaqueIndex, 0, count);
        var start = 0;
        while (start < count)
        {
            var end = start + 1;
            while (end < count && _opaqueKeys[end] == _opaqueKeys[start])
            {
                end++;
            }

            var radii = _opaque[_opaqueIndex[start]].Mesh!.EllipsoidRadii;
            if (radii is { } r && DrawImpostors(start, end, r))
            {
                start = end;
                continue;
            }

            if (end - start == 1 || !DrawInstanced(start, end))
            {
                for (var i = start; i < end; i++)
                {
                    DrawMesh(_opaque[_opaqueIndex[i]]);
                }
            }

            start = end;
        }
    }

    private bool DrawInstanced(int start, int end)
    {
        var first = _opaque[_opaqueIndex[start]];
        var program = Resources.InstancedProgram(first.SharedMaterial.Shader);
        if (program is null || !program.Valid || !Resources.TryMesh(first.Mesh!, out var gpu))
        {
            return false;
        }

        DrawBatch(program, gpu, start, end);
        return true;
    }

    private bool DrawImpostors(int start, int end, Vector3 radii)
    {
        var first = _opaque[_opaqueIndex[start]];
        var program = Resources.ImpostorProgram(first.SharedMaterial.Shader);
        if (program is null || !program.Valid || !Resources.TryMesh(Resources.ImpostorCard, out var quad))
        {
            return false;
        }

        var c = first.Mesh!.Colors.Length > 0 ? first.Mesh.Colors[0] : Color.White;
        program.Set("radii", radii);
        program.Set("tint", new Vector4(c.R, c.G, c.B, c.A));
        Rlgl.DisableBackfaceCulling();
        DrawBatch(program, quad, start, end);
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private void DrawBatch(ShaderProgram program, Rl.Mesh gpu, int start, int end)
    {
        var n = end - start;
        if (_instances.Length < n)
        {
            Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
        }

        for (var i = 0; i < n; i++)
        {
            _instances[i] = Frames.Model(_opaque[_opaqueIndex[start + i]].Transform.LocalToWorld);
        }

        BindSurface(program, _opaque[_opaqueIndex[start]].SharedMaterial, BlendMode.Opaque);
        RL.DrawMeshInstanced(gpu, _surface, _instances, n);
        DrawnLastFrame += n;
    }
}

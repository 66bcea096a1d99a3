using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// The opaque pass: meshes grouped by mesh and material, a group drawn instanced or as sphere impostors.
public sealed partial class RaylibRenderer
{
    private readonly List<MeshRenderer> _opaque = new(1024);
    private readonly OpaqueOrder _opaqueOrder = new();
    private Matrix4x4[] _instances = new Matrix4x4[256];

    /// <summary>False draws opaque groups by mesh and material alone, as before the depth order, for a comparison.</summary>
    internal bool DepthOrderedOpaque { get; set; } = true;

    // Opaque meshes are grouped by mesh and material; a group of several is one instanced draw.
    // Impostors first, then the rest nearest first, so hidden pixels fail the depth test early.
    private void DrawOpaque(RenderScene scene)
    {
        _opaque.Clear();
        _opaqueOrder.Clear();
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Mesh is null || !m.IsActiveAndEnabled || m.SharedMaterial.IsTransparent || (m.Backdrop && _backdropCopied))
            {
                continue;
            }

            MarkDepth(m);
            var group = ((long)m.Mesh.Id << 32) | (uint)m.SharedMaterial.Id;
            if (DepthOrderedOpaque)
            {
                _opaqueOrder.Add(group, m.Mesh.EllipsoidRadii is not null, Vector3.Dot(m.Transform.Position - _camPos, _camForward));
            }
            else
            {
                _opaqueOrder.Add(group, false, 0f);
            }

            _opaque.Add(m);
        }

        _opaqueOrder.Sort();
        var impostorsDrawn = false;
        for (var g = 0; g < _opaqueOrder.GroupCount; g++)
        {
            var (start, end) = _opaqueOrder.GroupAt(g);
            var radii = Opaque(start).Mesh!.EllipsoidRadii;
            if (radii is { } r && DrawImpostors(start, end, r))
            {
                impostorsDrawn = true;
                continue;
            }

            // The impostors' pixels are the costliest of the pass: flushed, a threaded rasteriser
            // shades them while the meshes' vertices are still being worked out here.
            if (impostorsDrawn)
            {
                impostorsDrawn = false;
                Flush();
            }

            if (end - start == 1 || !DrawInstanced(start, end))
            {
                for (var i = start; i < end; i++)
                {
                    DrawMesh(Opaque(i));
                }
            }
        }
    }

    // The opaque renderer at a position of the drawing order.
    private MeshRenderer Opaque(int position) => _opaque[_opaqueOrder.MemberAt(position)];

    private bool DrawInstanced(int start, int end)
    {
        var first = Opaque(start);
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
        var first = Opaque(start);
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
            _instances[i] = Frames.Model(Opaque(start + i).Transform.LocalToWorld);
        }

        BindSurface(program, Opaque(start).SharedMaterial, BlendMode.Opaque);
        RL.DrawMeshInstanced(gpu, _surface, _instances, n);
        DrawnLastFrame += n;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// Blended quads that have stopped changing, drawn once into a copy of the cached backdrop.
public sealed partial class RaylibRenderer
{
    private readonly SettledQuads _settledQuads = new();
    private bool _settledInFrame;

    // Whether each mesh's vertex colours are all opaque, by version; room for every mesh of a round.
    private readonly Dictionary<Mesh, (int Version, bool Opaque)> _opaqueColours = new(512);

    /// <summary>Whether blended quads that stop changing go into the cached backdrop (on unless a check compares).</summary>
    public bool SettleQuadsIntoBackdrop { get; set; } = true;

    /// <summary>Quads the last frame took from the cached backdrop.</summary>
    internal int SettledLastFrame => _settledInFrame ? _settledQuads.SettledCount : 0;

    /// <summary>Transparent meshes and sprites the last camera had to draw, settled or not.</summary>
    internal int SortedLastFrame => _sorted.Count;

    /// <summary>What the last frame's first camera did to the image of settled quads.</summary>
    internal SettledAction SettledActionLastFrame => _settledInFrame ? _settledQuads.Action : SettledAction.None;

    /// <summary>
    /// Finds the collected sorted draws that can come from the image this frame and brings the
    /// image up to date; true when the frame copies the image with them.
    /// </summary>
    private bool SettleQuads(RenderScene scene, Camera camera, bool backdropDrawn, uint target, int vx, int vy, int vw, int vh)
    {
        // A parallel view only: its bounds in the view's plane are where the pixels are.
        if (!SettleQuadsIntoBackdrop || !camera.Orthographic || _sorted.Count == 0)
        {
            _settledQuads.Reset();
            return false;
        }

        var toCamera = camera.WorldToCameraMatrix;
        _settledQuads.Begin();
        var farthestOpaque = FarthestOpaque(scene, toCamera);
        for (var i = 0; i < _sorted.Count; i++)
        {
            var r = _sorted[_sortIndex[i]];
            if (r is MeshRenderer m)
            {
                // The trimmed quad's bounds: the pixels it draws, not its clear corners.
                var mesh = _trims.For(m.Mesh!, m.SharedMaterial);
                var bounds = ViewRect.Around(mesh.BoundsMin, mesh.BoundsMax, m.Transform.LocalToWorld * toCamera, out var nearest, out _);
                _settledQuads.Add(r, bounds, nearest > farthestOpaque ? LookOf(m) : null);
            }
            else
            {
                _settledQuads.Add(r, SpriteBounds((SpriteRenderer)r, toCamera), null);
            }
        }

        _settledQuads.Plan(backdropDrawn || !_backdrop.HasLayer);
        var action = _settledQuads.Action;
        if (action == SettledAction.None)
        {
            return false;
        }

        if (action == SettledAction.Keep)
        {
            return true;
        }

        var from = action == SettledAction.Append ? _settledQuads.AppendFrom : 0;
        _backdrop.BeginLayer(afresh: from == 0);
        Rlgl.Viewport(vx, vy, vw, vh);
        SetView(scene, camera, vw, vh);
        BackdropCache.TopRowFirst();
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        for (var i = from; i < _settledQuads.SettledCount; i++)
        {
            var m = (MeshRenderer)_settledQuads.SettledAt(i);
            DrawMesh(m, _trims.For(m.Mesh!, m.SharedMaterial));
        }

        Rlgl.EnableDepthMask();
        BackdropCache.EndDrawing(target);
        return true;
    }

    // Only what a built-in program draws the same from the same inputs: no custom shader, no light.
    private static QuadLook? LookOf(MeshRenderer m)
    {
        var material = m.SharedMaterial;
        if (material.Shader.Kind != ShaderKind.Unlit || material.BlendMode is not (BlendMode.Transparent or BlendMode.Additive))
        {
            return null;
        }

        var mesh = m.Mesh!;
        var texture = material.MainTexture;
        return new QuadLook(m.Transform.LocalToWorld, mesh, mesh.Version, material, material.Color, texture, texture?.Version ?? 0, material.BlendMode);
    }

    // The farthest any opaque mesh drawn over the image reaches along the view; one that may
    // let what lies beneath show through blocks settling under it.
    private float FarthestOpaque(RenderScene scene, Matrix4x4 toCamera)
    {
        var farthest = float.MinValue;
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Mesh is null || !m.IsActiveAndEnabled || m.SharedMaterial.IsTransparent || m.Backdrop)
            {
                continue;
            }

            var bounds = ViewRect.Around(m.Mesh.BoundsMin, m.Mesh.BoundsMax, m.Transform.LocalToWorld * toCamera, out _, out var far);
            farthest = MathF.Max(farthest, far);
            if (!SurelyOpaque(m))
            {
                _settledQuads.Block(bounds);
            }
        }

        return farthest;
    }

    // Opaque meshes are drawn with blending on: only alpha 1 everywhere replaces what lies beneath.
    private bool SurelyOpaque(MeshRenderer m)
    {
        var material = m.SharedMaterial;
        if (material.Color.A < 1f || !Resources.IsOpaque(material.MainTexture))
        {
            return false;
        }

        var mesh = m.Mesh!;
        ref var known = ref CollectionsMarshal.GetValueRefOrAddDefault(_opaqueColours, mesh, out var exists);
        if (!exists || known.Version != mesh.Version)
        {
            var opaque = true;
            foreach (var c in mesh.Colors)
            {
                opaque &= c.A >= 1f;
            }

            known = (mesh.Version, opaque);
        }

        return known.Opaque;
    }

    private static ViewRect SpriteBounds(SpriteRenderer renderer, Matrix4x4 toCamera)
    {
        var sprite = renderer.Sprite!;
        var min = new Vector3(-sprite.Pivot.X * sprite.Size.X, -sprite.Pivot.Y * sprite.Size.Y, 0f);
        var max = min + new Vector3(sprite.Size.X, sprite.Size.Y, 0f);
        return ViewRect.Around(min, max, renderer.Transform.LocalToWorld * toCamera, out _, out _);
    }
}

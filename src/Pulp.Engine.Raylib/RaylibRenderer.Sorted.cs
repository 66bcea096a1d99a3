using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;
using static Pulp.Engine.Raylib.RlColors;

namespace Pulp.Engine.Raylib;

// The sorted pass: transparent meshes and sprites, back to front within each sorting order.
public sealed partial class RaylibRenderer
{
    private readonly List<Renderer> _sorted = new(1024);
    private double[] _sortKeys = new double[256];
    private int[] _sortIndex = new int[256];
    private readonly TrimmedQuads _trims = new();

    // The camera's transparent meshes and sprites in drawing order (the view must be known).
    private void CollectSorted(RenderScene scene)
    {
        _sorted.Clear();
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (m.Mesh is not null && m.IsActiveAndEnabled && m.SharedMaterial.IsTransparent)
            {
                AddSorted(m);
            }
        }

        var sprites = scene.Sprites;
        for (var i = 0; i < sprites.Count; i++)
        {
            // Blended alpha and additive both add nothing for a tint of alpha 0, as the effect
            // overlays and texts are most of the time; their quads would still cost every pixel.
            var s = sprites[i];
            if (s.Sprite is not null && s.IsActiveAndEnabled && ColorMath.ToByte(s.Color.A * s.SharedMaterial.Color.A) > 0)
            {
                AddSorted(s);
            }
        }

        Array.Sort(_sortKeys, _sortIndex, 0, _sorted.Count);
    }

    // What CollectSorted found, less what the cached backdrop already holds.
    private void DrawSorted()
    {
        if (_sorted.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _sorted.Count; i++)
        {
            if (_settledInFrame && _settledQuads.IsSettled(i))
            {
                continue;
            }

            var r = _sorted[_sortIndex[i]];
            if (r is MeshRenderer m)
            {
                DrawMesh(m, _trims.For(m.Mesh!, m.SharedMaterial));
            }
            else
            {
                DrawSprite((SpriteRenderer)r);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    // Lower sorting orders first; inside one order the farthest first.
    private void AddSorted(Renderer r)
    {
        var n = _sorted.Count;
        if (n == _sortKeys.Length)
        {
            Array.Resize(ref _sortKeys, n * 2);
            Array.Resize(ref _sortIndex, n * 2);
        }

        var depth = Vector3.Dot(r.Transform.Position - _camPos, _camForward);
        _sortKeys[n] = (r.SortingOrder * 1e7) - depth;
        _sortIndex[n] = n;
        _sorted.Add(r);
    }


    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var material = renderer.SharedMaterial;
        SetBlend(material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode);
        var tex = Resources.Texture(sprite.Texture);
        var size = sprite.Size;
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var r = sprite.Rect;
        float u0 = r.X / (float)sprite.Texture.Width;
        float u1 = (r.X + r.Width) / (float)sprite.Texture.Width;
        float v0 = r.Y / (float)sprite.Texture.Height;
        float v1 = (r.Y + r.Height) / (float)sprite.Texture.Height;
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }

        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }

        var m = renderer.Transform.LocalToWorld;
        var c = ToRl(renderer.Color * material.Color);

        // A backdrop that covers the screen with opaque pixels needs no blending, which saves a
        // read of every pixel under it.
        var opaque = c.A == 255 && material.BlendMode == BlendMode.Transparent && Resources.IsOpaque(sprite.Texture);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, x0, y1, u0, v1);
        Corner(m, x0, y0, u0, v0);
        Corner(m, x1, y0, u1, v0);
        Corner(m, x1, y1, u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        DrawnLastFrame++;
    }

    private static void Corner(Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = Frames.Point(Vector3.Transform(new Vector3(x, y, 0f), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

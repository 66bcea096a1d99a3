using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Getting looks ready before they are needed. A driver builds its code for a shader, blend mode,
/// depth state and texture kind at the first draw that uses them (a software rasteriser compiles
/// it then, for many milliseconds), and meshes and textures are uploaded at first use. Renderers
/// handed to <see cref="RenderScene.Prepare"/> are drawn once each way they will be drawn, before
/// the camera's clear wipes them; each look is drawn only the first time it is seen.
/// </summary>
public sealed partial class RaylibRenderer
{
    // The blend mode as a number: a tuple's hash asks the runtime's comparer of each field's type, which boxed an enum in precompiled code.
    private readonly HashSet<(int Path, ShaderProgram? Program, int Blend, uint Texture)> _prepared = [];
    private readonly List<MeshRenderer> _oneOpaque = [];

    // A depth reset of nothing, run with the looks: the tiled depth clear's calls bound before play.
    private static readonly (int X, int Y, int Width, int Height)[] NoArea = [(0, 0, 0, 0)];

    private void PrepareLooks(RenderScene scene, Camera camera, int width, int height)
    {
        PrepareLooksIn(scene, camera, width, height, 0);

        // A camera with image steps draws into a texture of another pixel format, which is new code
        // for every look again, and then runs its steps: all of it on the first blast otherwise.
        _effectsFound.Clear();
        camera.SceneObject.GetComponents(_effectsFound);
        if (_effectsFound.Count > 0)
        {
            EnsureTargets(width, height);
            RL.BeginTextureMode(_scene!.Texture);
            PrepareLooksIn(scene, camera, width, height, 10);
            RL.EndTextureMode();
            _screen.Rect = camera.Rect;
            for (var i = 0; i < _effectsFound.Count; i++)
            {
                _effectsFound[i].OnRenderImage(_scene, _ping!);
                _effectsFound[i].OnRenderImage(_ping!, _screen);
            }
        }

        scene.ClearToPrepare();
    }

    private void PrepareLooksIn(RenderScene scene, Camera camera, int width, int height, int target)
    {
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, width, height);
        SetView(scene, camera, width, height);
        var list = scene.ToPrepare;
        for (var i = 0; i < list.Count; i++)
        {
            Prepare(list[i], target);
        }

        Rlgl.DrawRenderBatchActive();
        _particles.Rehearse();
        Resources.RehearseEviction();
        if (_depthTiles is not null)
        {
            ResetDepth(NoArea, width, height);
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        SetBlend(BlendMode.Transparent);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    private void Prepare(Renderer renderer, int target)
    {
        // A pooled copy handed over while built is parked by now; its looks are still what it will show.
        var material = renderer.SharedMaterial;
        var texture = Resources.Texture(material.MainTexture).Id;
        Resources.Keep(material.MainTexture);
        switch (renderer)
        {
            case MeshRenderer { Mesh: { } mesh } m when !material.IsTransparent:
                Resources.TryMesh(mesh, out _);
                Resources.Keep(mesh);
                _opaque.Clear();
                _opaque.Add(m);
                _opaqueOrder.Clear();
                _opaqueOrder.Add(0, false, 0f);
                _opaqueOrder.Sort();
                if (mesh.EllipsoidRadii is { } radii)
                {
                    if (_prepared.Add((target, Resources.ImpostorProgram(material.Shader), (int)BlendMode.Opaque, texture)))
                    {
                        DrawImpostors(0, 1, radii);
                    }
                }
                else
                {
                    // Alone it is one draw; with copies of itself it is an instanced one.
                    if (_prepared.Add((target + 1, Resources.Program(material.Shader), (int)BlendMode.Opaque, texture)))
                    {
                        DrawMesh(m);
                    }

                    if (_prepared.Add((target + 2, Resources.InstancedProgram(material.Shader), (int)BlendMode.Opaque, texture)))
                    {
                        DrawInstanced(0, 1);
                    }
                }

                _opaque.Clear();
                break;
            case MeshRenderer { Mesh: { } mesh } m:
                // Trimmed here, so the first cut does not pay for reading the texture.
                var drawn = _trims.For(mesh, material);
                Resources.TryMesh(drawn, out _);
                Resources.Keep(drawn);
                if (_prepared.Add((target + 3, Resources.Program(material.Shader), (int)material.BlendMode, texture)))
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    DrawMesh(m, drawn);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthMask();
                }

                break;
            case SpriteRenderer { Sprite: { } sprite } s:
                Resources.Keep(sprite.Texture);
                if (_prepared.Add((target + 4, null, (int)material.BlendMode, Resources.Texture(sprite.Texture).Id)))
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableDepthMask();
                    DrawSprite(s);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableDepthMask();
                }

                break;
            case TrailRenderer or ParticleSystem:
                // Trails and particles share Raylib's default program and the same depth state.
                var blend = material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode;
                if (_prepared.Add((target + 5, null, (int)blend, texture)))
                {
                    PrepareQuad(blend, texture);
                }

                break;
        }
    }

    private void PrepareQuad(BlendMode blend, uint texture)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        SetBlend(blend);
        var p = _camPos + (_camForward * 10f);
        var r = _camRight * 0.01f;
        var u = _camUp * 0.01f;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 1);
        QuadCorner(p - r + u, 0f, 1f);
        QuadCorner(p - r - u, 0f, 0f);
        QuadCorner(p + r - u, 1f, 0f);
        QuadCorner(p + r + u, 1f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void QuadCorner(System.Numerics.Vector3 p, float u, float v)
    {
        var q = Frames.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }
}

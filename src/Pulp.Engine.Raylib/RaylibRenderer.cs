/*
 * Runs a whole frame from Render and holds the drawing helpers the other passes share. Render
 * first resets the per-frame state of resources and particles, rehearses any waiting looks, then
 * draws each camera. A camera without active effects draws straight to the screen; otherwise it
 * draws into _scene, and the effects pass the image between _ping and _pong until the last writes
 * to _screen. Mesh draws share one material, _surface, refilled before each draw, and SetBlend
 * remembers the blend mode to skip repeated changes.
 */
using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using static Pulp.Engine.Raylib.RlColors;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Draws the world with Raylib: for every active camera by depth, the opaque meshes, then
/// transparent meshes and sprites back to front, trails and particles; then the camera's
/// image-effect chain; last the interface. Device resources are cached in <see cref="Resources"/>;
/// a frame allocates nothing.
/// </summary>
public sealed partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly List<Camera> _cameras = [];
    /// <summary>
    /// Scratch list, refilled by both CollectEffects and PrepareLooks, so its contents last only
    /// until the next of them runs.
    /// </summary>
    private readonly List<IImageEffect> _effectsFound = [];
    private readonly List<IImageEffect> _effects = [];
    private Rl.Material _surface;
    private RaylibRenderTarget? _scene;
    private RaylibRenderTarget? _ping;
    private RaylibRenderTarget? _pong;
    private readonly ScreenTarget _screen = new();
    /// <summary>
    /// The mode last set through SetBlend. Setting Raylib's blend mode elsewhere would leave this
    /// stale, and the next SetBlend could wrongly return early.
    /// </summary>
    private BlendMode _blend;
    private readonly ParticleBatch _particles = new();
    private readonly BackdropCache _backdrop = new() { BlitAllowed = !RL.IsWindowState(Rl.ConfigFlags.Msaa4xHint) };
    private bool _backdropCopied;

    /// <summary>
    /// The window must be open by now: the default material takes its shader and texture from
    /// Raylib's graphics state.
    /// </summary>
    public RaylibRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Resources = new GpuResources(log);
        _surface = RL.LoadMaterialDefault();
    }

    public GpuResources Resources { get; }

    /// <summary>Meshes, sprites, trails and particle systems drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = RenderScene.Of(world);
        Resources.BeginFrame();
        _particles.Restart();
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        DrawnLastFrame = 0;
        _cameras.Clear();
        Camera.GetAll(world, _cameras);
        if (_cameras.Count == 0)
        {
            // With no camera, nothing else here clears the last image before the interface is
            // drawn.
            RL.ClearBackground(new Rl.Color(0, 0, 0, 255));
        }

        var ui = world.Services.Get<IInterfaceRenderer>();
        (ui as RaylibInterfaceRenderer)?.PrepareFrame(world);
        if (scene.ToPrepare.Count > 0 && _cameras.Count > 0)
        {
            PrepareLooks(scene, _cameras[0], width, height);
            // Preparing drew meshes into the depth buffer, so what the tiles had recorded no
            // longer holds.
            _depthTiles?.Invalidate();
        }

        // Backdrops are cached for the first camera; any other camera draws them as meshes.
        var hasBackdrop = _backdrop.Collect(scene).Count > 0;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            CollectEffects(camera);
            if (_effects.Count == 0)
            {
                DrawCamera(scene, camera, width, height, 0, hasBackdrop && c == 0);
                continue;
            }

            EnsureTargets(width, height);
            RL.BeginTextureMode(_scene!.Texture);
            DrawCamera(scene, camera, width, height, _scene.Texture.Id, hasBackdrop && c == 0);
            RL.EndTextureMode();

            RenderTarget source = _scene;
            _screen.Rect = camera.Rect;
            for (var i = 0; i < _effects.Count; i++)
            {
                // No effect reads the target it writes. Three effects go _scene to _ping, _ping to
                // _pong, _pong to _screen; a single one goes from _scene straight to _screen.
                RenderTarget destination = i == _effects.Count - 1 ? _screen : ReferenceEquals(source, _ping) ? _pong! : _ping!;
                _effects[i].OnRenderImage(source, destination);
                source = destination;
            }
        }

        // Drawn after every camera, so no image effect touches the interface.
        ui?.Draw(world);
    }

    public void Dispose()
    {
        _scene?.Dispose();
        _ping?.Dispose();
        _pong?.Dispose();
        _scene = _ping = _pong = null;
        _particles.Dispose();
        _backdrop.Dispose();
        Resources.Dispose();
    }

    /// <summary>Draws part of a target onto the current surface through a material's shader.</summary>
    internal void DrawThrough(RaylibRenderTarget source, Material? material, Rl.Rectangle from, Rl.Rectangle to, bool clear)
    {
        if (clear)
        {
            RL.ClearBackground(new Rl.Color(0, 0, 0, 0));
        }

        var program = material is null ? null : Resources.Program(material.Shader);
        // Other shader kinds, and custom ones that are not valid, fall back to Raylib's plain
        // textured draw; the material's colour still tints it.
        var custom = program is not null && program.Valid && material!.Shader.Kind == ShaderKind.Custom;
        if (custom)
        {
            RL.BeginShaderMode(program!.Gpu);
            for (var i = 0; i < material!.FloatCount; i++)
            {
                program.Set(material.GetFloatName(i), material.GetFloatValue(i));
            }

            program.Set("_ScreenWidth", to.Width);
            program.Set("_ScreenHeight", to.Height);
        }

        // A copy, not a blend: the image's alpha after the scene's own blending is not coverage.
        var tint = material is null ? new Rl.Color(255, 255, 255, 255) : ToRl(material.Color);
        // Flushed on both sides of the switch: quads queued earlier still need blending, and this
        // image must leave the batch before blending returns.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.DrawTexturePro(source.Texture.Texture, from, to, Vector2.Zero, 0f, tint);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (custom)
        {
            RL.EndShaderMode();
        }
    }

    /// <summary>
    /// An effect that is not a Behaviour has no enabled state and counts as on. Identity effects
    /// are dropped, so a camera with nothing else skips the off-screen targets.
    /// </summary>
    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        _effectsFound.Clear();
        camera.SceneObject.GetComponents(_effectsFound);
        for (var i = 0; i < _effectsFound.Count; i++)
        {
            var effect = _effectsFound[i];
            if ((effect is not Behaviour b || b.IsActiveAndEnabled) && !effect.IsIdentity)
            {
                _effects.Add(effect);
            }
        }
    }

    private void EnsureTargets(int width, int height)
    {
        // The three targets are always made together at one size, so checking _scene answers for
        // all; a changed render size replaces them.
        if (_scene is not null && _scene.Width == width && _scene.Height == height)
        {
            return;
        }

        _scene?.Dispose();
        _ping?.Dispose();
        _pong?.Dispose();
        _scene = new RaylibRenderTarget(this, width, height);
        _ping = new RaylibRenderTarget(this, width, height);
        _pong = new RaylibRenderTarget(this, width, height);
    }

    private void DrawMesh(MeshRenderer renderer) => DrawMesh(renderer, renderer.Mesh!);

    // The renderer's place and material with a stand-in for its mesh (a trimmed quad).
    private unsafe void DrawMesh(MeshRenderer renderer, Mesh mesh)
    {
        // A mesh without a device copy is skipped and not counted in DrawnLastFrame.
        if (!Resources.TryMesh(mesh, out var gpu))
        {
            return;
        }

        var material = renderer.SharedMaterial;
        var program = Resources.Program(material.Shader);
        if (!program.Valid)
        {
            // An invalid shader still shows its mesh, drawn unlit with the same texture and
            // colour.
            program = Resources.Program(Shader.Unlit);
        }

        BindSurface(program, material, material.BlendMode);
        // This draws at once, while quads wait in Raylib's batch; callers that need quads beneath
        // a mesh must flush the batch first.
        RL.DrawMesh(gpu, _surface, Frames.Model(renderer.Transform.LocalToWorld));
        DrawnLastFrame++;
    }

    /// <summary>
    /// The blend mode is passed apart from the material so that a caller can override it.
    /// Everything in _surface that varies is rewritten here, so nothing carries over from the
    /// previous mesh.
    /// </summary>
    private unsafe void BindSurface(ShaderProgram program, Material material, BlendMode blend)
    {
        if (program.Kind == ShaderKind.Lit)
        {
            program.SetSurface(material);
        }

        SetBlend(blend);
        _surface.Shader = program.Gpu;
        _surface.Maps[0].Texture = Resources.Texture(material.MainTexture);
        _surface.Maps[0].Color = ToRl(material.Color);
    }

    private static void Flush()
    {
        // The batch goes first, so that its draw calls are already issued when GlFlush runs.
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
    }

    private void SetBlend(BlendMode blend)
    {
        if (blend == _blend)
        {
            return;
        }

        _blend = blend;
        // Opaque maps to alpha blending too, so an opaque mesh with alpha below 1 lets what lies
        // beneath show through.
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
    }
}

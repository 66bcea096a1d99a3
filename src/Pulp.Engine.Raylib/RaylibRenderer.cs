/*
 * Turns the world into pictures camera by camera: Render picks a direct path to the window, or a
 * detour through off-screen targets when the camera has active image effects. DrawCamera then sets
 * viewport, clear and view before the opaque, sorted, trail and particle passes, in that order.
 * SetView must come before the passes, because it fills the camera vectors that sorting, trails
 * and particles read. The sort arrays, the instance matrices, the one surface material and the
 * queue of particle systems are shared scratch state, overwritten by later draws. Quads are
 * batched by rlgl, so device state changes are surrounded by batch flushes.
 */
using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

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
    private readonly List<IImageEffect> _effectsFound = [];
    private readonly List<IImageEffect> _effects = [];
    private readonly List<Renderer> _sorted = new(1024);
    /// <summary>
    /// Runs parallel to _sortIndex and to the fill order of _sorted. After sorting, _sortIndex[i]
    /// says where in _sorted the i-th renderer to draw is; the list itself is not reordered. Both
    /// arrays must grow together.
    /// </summary>
    private double[] _sortKeys = new double[256];
    private int[] _sortIndex = new int[256];
    /// <summary>
    /// One material for all mesh draws: BindSurface overwrites its shader, texture and colour
    /// before each draw, so nothing in it may be relied on from one draw to the next.
    /// </summary>
    private Rl.Material _surface;
    private RaylibRenderTarget? _scene;
    /// <summary>
    /// _ping and _pong take turns as source and destination in an effect chain. They are created
    /// and replaced together with _scene, so the three have the same size.
    /// </summary>
    private RaylibRenderTarget? _ping;
    private RaylibRenderTarget? _pong;
    private readonly ScreenTarget _screen = new();
    /// <summary>
    /// World-space position and axes of the camera being drawn, replaced by each SetView call.
    /// </summary>
    private Vector3 _camPos;
    private Vector3 _camForward;
    private Vector3 _camRight;
    private Vector3 _camUp;
    /// <summary>
    /// The blend mode last requested through SetBlend, which skips requests that match it. A blend
    /// mode set on the device by another route would leave this out of step.
    /// </summary>
    private BlendMode _blend;
    private readonly List<MeshRenderer> _opaque = new(1024);
    /// <summary>
    /// Mesh and material identity packed into one number per entry of _opaque, with _opaqueIndex
    /// carried along in the sort.
    /// </summary>
    private long[] _opaqueKeys = new long[256];
    private int[] _opaqueIndex = new int[256];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private readonly ParticleBatch _particles = new();
    private readonly TrimmedQuads _trims = new();
    private readonly BackdropCache _backdrop = new() { BlitAllowed = !RL.IsWindowState(Rl.ConfigFlags.Msaa4xHint) };
    /// <summary>
    /// True while the current camera's backdrop came from the cached image; DrawOpaque then leaves
    /// out the backdrop meshes, which would only repaint it.
    /// </summary>
    private bool _backdropCopied;
    // One slot per particle system drawn in a frame: a busy round's bursts, blasts and snow fit.
    private ParticleSystem?[] _pending = new ParticleSystem?[128];
    /// <summary>
    /// Position of each queued system's first quad in the shared particle buffer; _pendingQuads
    /// holds how many follow. Both are indexed like _pending.
    /// </summary>
    private int[] _pendingFirst = new int[128];
    private int[] _pendingQuads = new int[128];
    private int _pendingCount;

    /// <summary>
    /// Needs an open Raylib window, since the default material takes its shader and texture from
    /// the graphics context.
    /// </summary>
    public RaylibRenderer(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Resources = new GpuResources(log);
        _surface = RL.LoadMaterialDefault();
        ImageEffects.Supported = true;
    }

    public GpuResources Resources { get; }

    /// <summary>Meshes, sprites, trails and particle systems drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = RenderScene.Of(world);
        Resources.BeginFrame();
        // The particle buffer is rewound once per frame, not per camera: a second camera's quads
        // follow the first one's until space runs out.
        _particles.Restart();
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        DrawnLastFrame = 0;
        _cameras.Clear();
        Camera.GetAll(world, _cameras);
        // Clearing is otherwise left to the cameras, so with none the window would have no defined
        // background.
        if (_cameras.Count == 0)
        {
            RL.ClearBackground(new Rl.Color(0, 0, 0, 255));
        }

        if (scene.ToPrepare.Count > 0 && _cameras.Count > 0)
        {
            PrepareLooks(scene, _cameras[0], width, height);
            _depthTiles?.Invalidate();
        }

        // Backdrops are cached for the first camera; any other camera draws them as meshes.
        var hasBackdrop = _backdrop.Collect(scene).Count > 0;
        for (var c = 0; c < _cameras.Count; c++)
        {
            var camera = _cameras[c];
            CollectEffects(camera);
            // Without effects the camera draws straight into framebuffer 0, the window, and needs
            // no off-screen targets.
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
            // The last effect writes to the screen target, so the camera's rectangle has to be
            // there before the chain starts.
            _screen.Rect = camera.Rect;
            for (var i = 0; i < _effects.Count; i++)
            {
                // The last effect goes to the screen, the others alternate so that no effect reads
                // the target it writes. Three effects run scene to ping, ping to pong, pong to
                // screen; a single one runs scene to screen.
                RenderTarget destination = i == _effects.Count - 1 ? _screen : ReferenceEquals(source, _ping) ? _pong! : _ping!;
                _effects[i].OnRenderImage(source, destination);
                source = destination;
            }
        }

        // Comes after the last camera so that no camera's clear or drawing covers the interface. A
        // world without this service simply gets none.
        world.Services.Get<IInterfaceRenderer>()?.Draw(world);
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
        ImageEffects.Supported = false;
    }

    /// <summary>Draws part of a target onto the current surface through a material's shader.</summary>
    internal void DrawThrough(RaylibRenderTarget source, Material? material, Rl.Rectangle from, Rl.Rectangle to, bool clear)
    {
        if (clear)
        {
            RL.ClearBackground(new Rl.Color(0, 0, 0, 0));
        }

        var program = material is null ? null : Resources.Program(material.Shader);
        var custom = program is not null && program.Valid && material!.Shader.Kind == ShaderKind.Custom;
        if (custom)
        {
            RL.BeginShaderMode(program!.Gpu);
            for (var i = 0; i < material!.FloatCount; i++)
            {
                program.Set(material.GetFloatName(i), material.GetFloatValue(i));
            }

            // The size handed to the shader is that of the destination rectangle, not of the
            // source or the window.
            program.Set("_ScreenWidth", to.Width);
            program.Set("_ScreenHeight", to.Height);
        }

        // A copy, not a blend: the image's alpha after the scene's own blending is not coverage.
        var tint = material is null ? new Rl.Color(255, 255, 255, 255) : ToRl(material.Color);
        // Rlgl records quads and draws them later with whatever state is then set. The first flush
        // keeps earlier quads blended; the second, after the draw, makes this quad go out while
        // blending is still off.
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

    private static Rl.Color ToRl(Color c) =>
        new(ColorMath.ToByte(c.R), ColorMath.ToByte(c.G), ColorMath.ToByte(c.B), ColorMath.ToByte(c.A));

    /// <summary>
    /// Keeps the order in which the components are found, which is the order of the chain. An
    /// effect that is not a Behaviour has no enabled state and counts as on. Dropping identity
    /// effects lets a camera with nothing else skip the off-screen path.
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
        // Checking _scene alone is enough because the three targets are made together. A change in
        // either dimension replaces them all, and their contents are lost.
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

    /// <summary>
    /// Draws one camera into framebuffer target, where 0 is the window. The caller's matrices are
    /// saved first and put back at the end, together with a full viewport and the depth, culling
    /// and blend state that flat drawing expects.
    /// </summary>
    private void DrawCamera(RenderScene scene, Camera camera, int targetWidth, int targetHeight, uint target, bool cachedBackdrop)
    {
        var rect = camera.Rect;
        // The camera rectangle is in fractions of the target, cut down to whole pixels. On 1280 by
        // 720, a rectangle with X 0.5, Y 0, width 0.5 and height 1 gives vx 640, vy 0, vw 640, vh
        // 720. The minimum of 1 also keeps the aspect ratio from dividing by zero.
        var vx = (int)(rect.X * targetWidth);
        var vy = (int)(rect.Y * targetHeight);
        var vw = Math.Max(1, (int)(rect.Width * targetWidth));
        var vh = Math.Max(1, (int)(rect.Height * targetHeight));
        var full = vx == 0 && vy == 0 && vw == targetWidth && vh == targetHeight;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // Straight means the backdrop is drawn as ordinary meshes. Any other answer ends in a copy
        // of the cached image, and DrawThenCopy renders that image first.
        var use = cachedBackdrop ? _backdrop.Use(camera, targetWidth, targetHeight, Resources) : BackdropUse.Straight;
        if (use == BackdropUse.DrawThenCopy)
        {
            DrawBackdropImage(camera, vx, vy, vw, vh);
            BackdropCache.EndDrawing(target);
        }

        // From here the flag no longer means that the cache may be used, but that the image is
        // being copied for this camera.
        cachedBackdrop = use != BackdropUse.Straight;

        Rlgl.Viewport(vx, vy, vw, vh);
        _backdropCopied = cachedBackdrop;
        if (cachedBackdrop)
        {
            // The copy stands in for the colour clear.
            _backdrop.CopyTo(target, vx, vy, vw, vh, targetWidth, targetHeight);
            // Set again so that the scene is drawn in the camera's viewport whatever the copy left
            // behind. Only depth is cleared next, since clearing colour would wipe the copied
            // backdrop.
            Rlgl.Viewport(vx, vy, vw, vh);
            ClearDepth(camera, target, full, vx, vy, vw, vh, colourToo: false);
        }
        else if (camera.ClearFlags != CameraClearFlags.Nothing)
        {
            var bg = camera.BackgroundColor;
            Rlgl.ClearColor(ColorMath.ToByte(bg.R), ColorMath.ToByte(bg.G), ColorMath.ToByte(bg.B), 255);
            ClearDepth(camera, target, full, vx, vy, vw, vh, colourToo: camera.ClearFlags == CameraClearFlags.SolidColor);
        }
        else if (target == 0)
        {
            // Drawn over last frame's depth: nothing known about the window's tiles.
            _depthTiles?.Invalidate();
        }

        SetView(scene, camera, vw, vh);

        // Opaque meshes are usually most of the pixel work; flushed, a threaded rasteriser starts
        // on them while the rest of the frame is recorded.
        DrawOpaque(scene);
        Flush();
        DrawSorted(scene);
        Flush();

        // Trails and particles are still tested against depth but do not write it, so they cannot
        // hide one another. With culling off, their quads show from both sides.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawTrails(scene);
        DrawParticles(scene);

        Flush();
        _depthTiles?.EndFrame();
        // Goes through SetBlend rather than Rlgl so that _blend keeps matching the device for the
        // next camera.
        SetBlend(BlendMode.Transparent);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private static void Clear(CameraClearFlags flags, bool full, int vx, int vy, int vw, int vh)
    {
        // A clear ignores the viewport, so a camera that covers only part of the target needs the
        // scissor box to leave its neighbours' pixels and depth alone.
        if (!full)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }

        if (flags == CameraClearFlags.SolidColor)
        {
            GlClear.All();
        }
        else
        {
            GlClear.Depth();
        }

        if (!full)
        {
            Rlgl.DisableScissorTest();
        }
    }

    // The backdrop image: the camera's background colour, then the backdrop meshes, in the camera's part of it.
    private void DrawBackdropImage(Camera camera, int vx, int vy, int vw, int vh)
    {
        _backdrop.BeginDrawing();
        Rlgl.Viewport(vx, vy, vw, vh);
        var bg = camera.BackgroundColor;
        Rlgl.ClearColor(ColorMath.ToByte(bg.R), ColorMath.ToByte(bg.G), ColorMath.ToByte(bg.B), 255);
        Rlgl.ClearScreenBuffers();
        // The image needs the same view as the scene proper. DrawCamera calls SetView again
        // afterwards, so nothing set here has to survive.
        SetView(RenderScene.Of(camera.World), camera, vw, vh);
        BackdropCache.TopRowFirst();
        var backdrops = _backdrop.Collect(RenderScene.Of(camera.World));
        for (var i = 0; i < backdrops.Count; i++)
        {
            DrawMesh(backdrops[i]);
        }
    }

    /// <summary>
    /// Loads the camera's vectors and matrices and puts the device into the state the opaque pass
    /// starts from: depth test and writes on, culling on, opaque blend. The two flags on Resources
    /// are set before PrepareLit asks it for programs.
    /// </summary>
    private void SetView(RenderScene scene, Camera camera, int vw, int vh)
    {
        var t = camera.Transform;
        _camPos = t.Position;
        _camForward = t.Forward;
        _camRight = t.Right;
        _camUp = t.Up;
        // Taken from the viewport in pixels, not the whole target: a 640 by 720 half of the window
        // has an aspect of about 0.89.
        var aspect = vw / (float)vh;
        var projection = camera.Orthographic
            ? Frames.Orthographic(camera.OrthographicSize, aspect, camera.NearClipPlane, camera.FarClipPlane)
            : Frames.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Frames.View(camera.WorldToCameraMatrix));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        SetBlend(BlendMode.Opaque);
        Resources.Orthographic = camera.Orthographic;
        Resources.CubeRim = scene.Lighting.RimPower == 3f;
        PrepareLit(scene.Lighting, camera.Orthographic);
    }

    /// <summary>
    /// The order matters: rlgl's recorded quads must first become graphics calls, or the flush
    /// would not include them.
    /// </summary>
    private static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush.Now();
    }

    /// <summary>
    /// Uniform values belong to a single shader program, so the plain, instanced and impostor
    /// variants each need their own copy for every view.
    /// </summary>
    private void PrepareLit(Lighting lighting, bool orthographic)
    {
        SetLighting(Resources.Program(Shader.Lit), lighting, orthographic);
        SetLighting(Resources.InstancedProgram(Shader.Lit), lighting, orthographic);
        SetLighting(Resources.ImpostorProgram(Shader.Lit), lighting, orthographic);
        SetLighting(Resources.ImpostorProgram(Shader.Unlit), lighting, orthographic);
    }

    private void SetLighting(ShaderProgram? p, Lighting lighting, bool orthographic)
    {
        if (p is null || !p.Valid)
        {
            return;
        }

        // The key direction points the way the light travels, so it is negated to point at the
        // light. It must not be zero, as normalising that gives NaN.
        var toLight = Vector3.Normalize(-lighting.KeyDirection);
        p.Set("lightDir", Frames.Point(toLight));
        p.Set("lightColor", new Vector3(lighting.KeyColor.R, lighting.KeyColor.G, lighting.KeyColor.B));
        p.Set("ambientColor", new Vector3(lighting.AmbientColor.R, lighting.AmbientColor.G, lighting.AmbientColor.B));
        p.Set("rimColor", new Vector3(lighting.RimColor.R, lighting.RimColor.G, lighting.RimColor.B));
        p.Set("rimPower", lighting.RimPower);
        p.Set("viewPos", Frames.Point(_camPos));
        p.Set("viewDir", Frames.Point(-_camForward));
        // Minus the camera's forward axis points back towards the viewer, so the sum is the half
        // vector between light and viewer. It is one value for the whole view.
        p.Set("halfDir", Frames.Point(Vector3.Normalize(toLight - _camForward)));
        p.Set("orthographic", orthographic ? 1f : 0f);
        p.Set("camRight", Frames.Point(_camRight));
        p.Set("camUp", Frames.Point(_camUp));

        // A perspective view sees a ball's outline a little outside its radius.
        p.Set("boundScale", orthographic ? 1.01f : 1.25f);
        p.ResetSurface();
    }

    // Opaque meshes are grouped by mesh and material; a group of several is one instanced draw.
    private void DrawOpaque(RenderScene scene)
    {
        _opaque.Clear();
        var meshes = scene.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            // Transparent meshes are left to DrawSorted. Backdrop meshes are skipped only if their
            // image was copied for this camera.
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
            // Mesh id in the high 32 bits, material id in the low: mesh 2 with material 5 gives
            // 8589934597. The cast to uint keeps a negative material id from spreading its sign
            // over the mesh bits.
            _opaqueKeys[n] = ((long)m.Mesh.Id << 32) | (uint)m.SharedMaterial.Id;
            _opaqueIndex[n] = n;
            _opaque.Add(m);
        }

        var count = _opaque.Count;
        // Only the first count entries belong to this camera; those behind them are left over from
        // earlier use. Sorting brings equal keys together, so each run of them is one group.
        Array.Sort(_opaqueKeys, _opaqueIndex, 0, count);
        var start = 0;
        while (start < count)
        {
            var end = start + 1;
            while (end < count && _opaqueKeys[end] == _opaqueKeys[start])
            {
                end++;
            }

            // The group shares one mesh, so the first entry's radii hold for all of it. Meshes
            // with radii try impostors first, even a lone one, and fall through to the other ways
            // if that fails.
            var radii = _opaque[_opaqueIndex[start]].Mesh!.EllipsoidRadii;
            if (radii is { } r && DrawImpostors(start, end, r))
            {
                start = end;
                continue;
            }

            // A single mesh skips instancing. If the instanced program or the mesh is unavailable,
            // the group is drawn one by one instead.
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

    /// <summary>
    /// Returns false before anything is drawn or counted, so the caller can draw the same group
    /// another way without doubling it.
    /// </summary>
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

    /// <summary>
    /// Draws each ellipsoid as one card whose shader is given the radii. As with DrawInstanced,
    /// false means nothing has been drawn yet.
    /// </summary>
    private bool DrawImpostors(int start, int end, Vector3 radii)
    {
        var first = _opaque[_opaqueIndex[start]];
        var program = Resources.ImpostorProgram(first.SharedMaterial.Shader);
        if (program is null || !program.Valid || !Resources.TryMesh(Resources.ImpostorCard, out var quad))
        {
            return false;
        }

        // The card replaces the mesh's own vertices, so the first vertex colour stands for the
        // whole shape, or white if the mesh has none.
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
        // At least doubles, and jumps further for a large group: from 256, a need of 300 gives 512
        // and a need of 600 gives 600. The old contents do not matter, as the loop below rewrites
        // the first n.
        if (_instances.Length < n)
        {
            Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
        }

        for (var i = 0; i < n; i++)
        {
            _instances[i] = Frames.Model(_opaque[_opaqueIndex[start + i]].Transform.LocalToWorld);
        }

        // The first entry's material serves the batch because the sort key put only one material
        // in a group.
        BindSurface(program, _opaque[_opaqueIndex[start]].SharedMaterial, BlendMode.Opaque);
        RL.DrawMeshInstanced(gpu, _surface, _instances, n);
        DrawnLastFrame += n;
    }

    private void DrawSorted(RenderScene scene)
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

        if (_sorted.Count == 0)
        {
            return;
        }

        // Ascending keys give the drawing order. The sort is not stable, so renderers with equal
        // keys may come out in either order.
        Array.Sort(_sortKeys, _sortIndex, 0, _sorted.Count);
        Rlgl.DrawRenderBatchActive();
        // Transparent surfaces are hidden by opaque ones but must not hide each other. The flush
        // before this and the one after the loop keep the setting from reaching quads of other
        // passes, or missing the last sprites here.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < _sorted.Count; i++)
        {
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

        // Distance along the view axis, not straight-line distance, so objects on a plane facing
        // the camera have equal depth.
        var depth = Vector3.Dot(r.Transform.Position - _camPos, _camForward);
        // Order 0 at depths 50 and 10 gives -50 and -10, and order 1 at depth 50 gives 9999950, so
        // they are drawn in that order. Sorting order wins as long as depths differ by less than
        // 1e7. Double precision keeps small depth differences that a float would lose beside such
        // large numbers.
        _sortKeys[n] = (r.SortingOrder * 1e7) - depth;
        _sortIndex[n] = n;
        _sorted.Add(r);
    }

    private void DrawMesh(MeshRenderer renderer) => DrawMesh(renderer, renderer.Mesh!);

    // The renderer's place and material with a stand-in for its mesh (a trimmed quad).
    private unsafe void DrawMesh(MeshRenderer renderer, Mesh mesh)
    {
        // A mesh with no device copy is skipped without an error and is not counted.
        if (!Resources.TryMesh(mesh, out var gpu))
        {
            return;
        }

        var material = renderer.SharedMaterial;
        var program = Resources.Program(material.Shader);
        // An invalid shader falls back to the unlit one, so the mesh still shows with its texture
        // and colour.
        if (!program.Valid)
        {
            program = Resources.Program(Shader.Unlit);
        }

        BindSurface(program, material, material.BlendMode);
        RL.DrawMesh(gpu, _surface, Frames.Model(renderer.Transform.LocalToWorld));
        DrawnLastFrame++;
    }

    private unsafe void BindSurface(ShaderProgram program, Material material, BlendMode blend)
    {
        if (program.Kind == ShaderKind.Lit)
        {
            program.SetSurface(material);
        }

        // The blend mode is a parameter because batches force opaque, while single meshes use
        // their material's own mode.
        SetBlend(blend);
        _surface.Shader = program.Gpu;
        _surface.Maps[0].Texture = Resources.Texture(material.MainTexture);
        _surface.Maps[0].Color = ToRl(material.Color);
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        var material = renderer.SharedMaterial;
        // An opaque material is treated as transparent here, so that the see-through parts of the
        // sprite's texture stay see-through.
        SetBlend(material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode);
        var tex = Resources.Texture(sprite.Texture);
        var size = sprite.Size;
        // The pivot is a fraction of the size and lands on the object's origin: size 2 by 1 with
        // pivot 0.5, 0.5 spans x from -1 to 1 and y from -0.5 to 0.5.
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var x1 = x0 + size.X;
        var y1 = y0 + size.Y;
        var r = sprite.Rect;
        // Texels to the 0 to 1 range: a rectangle at X 32, 32 wide, in a texture 128 wide runs
        // from 0.25 to 0.5.
        float u0 = r.X / (float)sprite.Texture.Width;
        float u1 = (r.X + r.Width) / (float)sprite.Texture.Width;
        float v0 = r.Y / (float)sprite.Texture.Height;
        float v1 = (r.Y + r.Height) / (float)sprite.Texture.Height;
        // Flipping swaps texture coordinates, not corners, so the quad keeps its place around the
        // pivot and its winding, which matters as culling is on.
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
            // Sprites recorded earlier may need blending, so they are drawn before it goes off;
            // the flush after the quad does the same in reverse.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }

        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // The corners go top left, bottom left, bottom right, top right. Keep this turning
        // direction, since a reversed quad would be culled.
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
        // Rlgl attaches the current texture coordinate to a vertex when the vertex is issued, so
        // it has to be set first.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawTrails(RenderScene scene)
    {
        var trails = scene.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            // DrawTrail reads the last kept point and divides by Time, so it relies on both of
            // these checks.
            if (trail.IsActiveAndEnabled && trail.PositionCount > 0 && trail.Time > 0f)
            {
                DrawTrail(trail);
            }
        }
    }

    private void DrawTrail(TrailRenderer trail)
    {
        var n = trail.PositionCount;
        var head = trail.Transform.Position;
        // While emitting, the object's present position is added after the last kept point so the
        // ribbon reaches it. Closer than 0.0001 units (1e-8 squared) it is left out, as the extra
        // segment would have almost no length.
        var withHead = trail.Emitting && Vector3.DistanceSquared(head, trail.GetPosition(n - 1)) > 1e-8f;
        var total = withHead ? n + 1 : n;
        // A ribbon needs two points. One kept point plus a moved head is enough and gives a single
        // quad.
        if (total < 2)
        {
            return;
        }

        var material = trail.SharedMaterial;
        SetBlend(material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode);
        var tex = Resources.Texture(material.MainTexture);
        var tint = material.Color;
        var time = trail.Time;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        var prevP = TrailPoint(trail, 0, n, head);
        // Age as a share of the trail's lifetime, 0 at the head: 0.3 seconds of 0.6 gives 0.5. It
        // is clamped where width and colour are looked up, as a point may be older than the
        // lifetime.
        var prevT = TrailAge(trail, 0, n) / time;
        var prevSide = TrailSide(trail, 0, total, n, head);
        for (var k = 1; k < total; k++)
        {
            var p = TrailPoint(trail, k, n, head);
            var tt = TrailAge(trail, k, n) / time;
            var side = TrailSide(trail, k, total, n, head);
            var wa = trail.WidthAt(Math.Clamp(prevT, 0f, 1f)) * 0.5f;
            var wb = trail.WidthAt(Math.Clamp(tt, 0f, 1f)) * 0.5f;
            var ca = ToRl(trail.ColorAt(Math.Clamp(prevT, 0f, 1f)) * tint);
            var cb = ToRl(trail.ColorAt(Math.Clamp(tt, 0f, 1f)) * tint);
            // Texture position goes by point number, not by length: five points give 0, 0.25, 0.5,
            // 0.75 and 1, however far apart they are.
            var va = (k - 1) / (float)(total - 1);
            var vb = k / (float)(total - 1);
            // Each quad starts from the previous point's side, width and colour, so neighbouring
            // quads share an edge and the ribbon has no gaps at bends.
            TrailVertex(prevP - (prevSide * wa), ca, 0f, va);
            TrailVertex(prevP + (prevSide * wa), ca, 1f, va);
            TrailVertex(p + (side * wb), cb, 1f, vb);
            TrailVertex(p - (side * wb), cb, 0f, vb);
            prevP = p;
            prevT = tt;
            prevSide = side;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawnLastFrame++;
    }

    /// <summary>
    /// Index kept, one past the stored points, means the head; TrailAge follows the same rule and
    /// gives it age 0.
    /// </summary>
    private static Vector3 TrailPoint(TrailRenderer trail, int k, int kept, Vector3 head) =>
        k < kept ? trail.GetPosition(k) : head;

    private static float TrailAge(TrailRenderer trail, int k, int kept) =>
        k < kept ? trail.GetAge(k) : 0f;

    private Vector3 TrailSide(TrailRenderer trail, int k, int total, int kept, Vector3 head)
    {
        // The direction runs from the point before to the point after, which smooths the bends; at
        // either end the point itself replaces the missing neighbour. Crossing it with the view
        // direction turns the ribbon's flat side to the camera.
        var a = TrailPoint(trail, Math.Max(0, k - 1), kept, head);
        var b = TrailPoint(trail, Math.Min(total - 1, k + 1), kept, head);
        var side = Vector3.Cross(b - a, _camForward);
        var len = side.Length();
        // When the trail runs along the view direction or its points coincide, the cross product
        // has almost no length and cannot be normalised, so the camera's up axis is used.
        return len > 1e-6f ? side / len : _camUp;
    }

    private static void TrailVertex(Vector3 p, Rl.Color c, float u, float v)
    {
        var q = Frames.Point(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    private void DrawParticles(RenderScene scene)
    {
        var systems = scene.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0)
            {
                DrawParticleSystem(ps);
            }
        }

        // Must run before the camera is finished: the queued quads are turned to this camera and
        // need its matrices.
        DrawPendingParticles();
    }

    // Every system's quads go into one buffer, uploaded once; each system is then one draw.
    private void DrawParticleSystem(ParticleSystem ps)
    {
        // A system larger than the whole buffer loses the surplus, which is not drawn.
        var count = Math.Min(ps.ParticleCount, ParticleBatch.Capacity);
        // Queued quads have to be drawn before the buffer is rewound, or this system would
        // overwrite them.
        if (count > _particles.Free)
        {
            DrawPendingParticles();
            _particles.Restart();
        }

        // Read only now, because drawing the queue above sets the count back to zero.
        var n = _pendingCount;
        if (n == _pending.Length)
        {
            Array.Resize(ref _pending, n * 2);
            Array.Resize(ref _pendingFirst, n * 2);
            Array.Resize(ref _pendingQuads, n * 2);
        }

        _pending[n] = ps;
        // The quads are built at once with this camera's right and up axes, so another camera has
        // to write its own.
        _pendingFirst[n] = _particles.Write(ps, count, Frames.Point(_camRight), Frames.Point(_camUp));
        _pendingQuads[n] = count;
        _pendingCount++;
        DrawnLastFrame++;
    }

    private void DrawPendingParticles()
    {
        if (_pendingCount == 0)
        {
            return;
        }

        // Sends out the trails recorded so far, so that particles are drawn over them.
        Rlgl.DrawRenderBatchActive();
        _particles.Upload();
        _particles.BeginDraws();

        // Neighbours with the same texture and blend lie side by side in the buffer: one draw.
        var start = 0;
        while (start < _pendingCount)
        {
            var material = _pending[start]!.SharedMaterial;
            var blend = material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode;
            var texture = Resources.Texture(material.MainTexture).Id;
            var quads = _pendingQuads[start];
            var end = start + 1;
            // Only direct neighbours merge, so the systems keep their order. With first quads 0,
            // 40, 100 and counts 40, 60, 20, where only the third has another texture, the draws
            // are 100 quads from 0 and 20 from 100.
            while (end < _pendingCount && _pendingFirst[end] == _pendingFirst[start] + quads && SameLook(_pending[end]!.SharedMaterial, blend, texture))
            {
                quads += _pendingQuads[end];
                end++;
            }

            SetBlend(blend);
            _particles.Draw(_pendingFirst[start], quads, texture);
            start = end;
        }

        _particles.EndDraws();
        // Drops the references too, so the queue does not keep a destroyed particle system in
        // memory.
        Array.Clear(_pending, 0, _pendingCount);
        _pendingCount = 0;
    }

    /// <summary>
    /// Must treat opaque as transparent just as DrawPendingParticles does when it picks the blend,
    /// or matching systems would not merge.
    /// </summary>
    private bool SameLook(Material material, BlendMode blend, uint texture) =>
        (material.BlendMode == BlendMode.Opaque ? BlendMode.Transparent : material.BlendMode) == blend
        && Resources.Texture(material.MainTexture).Id == texture;

    /// <summary>
    /// Raylib's SetBlendMode draws the recorded batch when its mode changes, so earlier quads keep
    /// theirs. Opaque and transparent both map to alpha blending; opaque surfaces cover fully only
    /// through an alpha of 1.
    /// </summary>
    private void SetBlend(BlendMode blend)
    {
        if (blend == _blend)
        {
            return;
        }

        _blend = blend;
        Rlgl.SetBlendMode(blend == BlendMode.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
    }
}

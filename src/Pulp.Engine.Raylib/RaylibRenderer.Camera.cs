/*
 * Draws one camera's view into its share of a window or texture. DrawCamera turns the camera's
 * rectangle into pixels, fills the background from a cached image or a clear, and then runs the
 * opaque, sorted, trail and particle passes. SetView loads matrices and depth state and, through
 * PrepareLit, hands camera and light values to the shaders. The camera's position and axes live in
 * fields that the lighting and the opaque ordering read, so SetViewAxes must run before either. GL
 * state is shared between cameras, so DrawCamera puts matrices, viewport and depth writes back
 * when it ends.
 */
using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// One camera's frame: its viewport, clear or cached backdrop, view and lighting, then the passes in order.
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// World-space position and axes of the camera being drawn. DrawOpaque measures each mesh's
    /// depth as its offset from this point along _camForward.
    /// </summary>
    private Vector3 _camPos;
    private Vector3 _camForward;
    private Vector3 _camRight;
    private Vector3 _camUp;

    private void DrawCamera(RenderScene scene, Camera camera, int targetWidth, int targetHeight, uint target, bool cachedBackdrop)
    {
        var rect = camera.Rect;
        var vx = (int)(rect.X * targetWidth);
        var vy = (int)(rect.Y * targetHeight);
        // A size of at least one pixel keeps the aspect ratio in SetView from dividing by zero.
        // Fractions are cut off: half of a 1281-pixel target gives 640.
        var vw = Math.Max(1, (int)(rect.Width * targetWidth));
        var vh = Math.Max(1, (int)(rect.Height * targetHeight));
        var full = vx == 0 && vy == 0 && vw == targetWidth && vh == targetHeight;

        // Vertices still batched must be drawn before the matrices change, or they would come out
        // in this camera's view.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        var use = cachedBackdrop ? _backdrop.Use(camera, targetWidth, targetHeight, Resources) : BackdropUse.Straight;
        if (use == BackdropUse.DrawThenCopy)
        {
            DrawBackdropImage(camera, vx, vy, vw, vh);
            BackdropCache.EndDrawing(target);
        }

        // From here the flag means that a cached image is really used, no longer just that the
        // caller allows one.
        cachedBackdrop = use != BackdropUse.Straight;
        // The sorting and settling below run before SetView, so without this call they could find
        // the previous camera's axes.
        SetViewAxes(camera);
        CollectSorted(scene);
        _settledInFrame = cachedBackdrop && SettleQuads(scene, camera, use == BackdropUse.DrawThenCopy, target, vx, vy, vw, vh);

        Rlgl.Viewport(vx, vy, vw, vh);
        // Tells DrawOpaque to skip backdrop meshes, whose pixels arrive with the copied image.
        _backdropCopied = cachedBackdrop;
        if (cachedBackdrop)
        {
            // The copy stands in for the colour clear.
            _backdrop.CopyTo(target, vx, vy, vw, vh, targetWidth, targetHeight, _settledInFrame);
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

        // Has to follow the clear: a clear by tiles loads identity matrices to draw its quads, and
        // this replaces them.
        SetView(scene, camera, vw, vh);

        // Opaque meshes are usually most of the pixel work; flushed, a threaded rasteriser starts
        // on them while the rest of the frame is recorded.
        DrawOpaque(scene);
        Flush();
        DrawSorted();
        Flush();

        Rlgl.DrawRenderBatchActive();
        // Trails and particles are tested against the depth of earlier passes but write none, so
        // they do not hide one another. With culling off, both sides of their faces show.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawTrails(scene);
        DrawParticles(scene);

        Flush();
        _depthTiles?.EndFrame();
        SetBlend(BlendMode.Transparent);
        // A GL depth clear does nothing while depth writes are off, so the next camera's clear
        // relies on this.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    private static void Clear(CameraClearFlags flags, bool full, int vx, int vy, int vw, int vh)
    {
        if (!full)
        {
            // A GL clear ignores the viewport; only the scissor keeps it from wiping other
            // cameras' parts of the target.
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
        SetView(RenderScene.Of(camera.World), camera, vw, vh);
        // Comes after SetView, which sets projection, view and culling afresh.
        BackdropCache.TopRowFirst();
        var backdrops = _backdrop.Collect(RenderScene.Of(camera.World));
        for (var i = 0; i < backdrops.Count; i++)
        {
            DrawMesh(backdrops[i]);
        }
    }

    private void SetViewAxes(Camera camera)
    {
        var t = camera.Transform;
        _camPos = t.Position;
        _camForward = t.Forward;
        _camRight = t.Right;
        _camUp = t.Up;
    }

    private void SetView(RenderScene scene, Camera camera, int vw, int vh)
    {
        SetViewAxes(camera);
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
        // Both flags are set before PrepareLit fetches programs from Resources, so those lookups
        // run with this camera's values.
        Resources.Orthographic = camera.Orthographic;
        Resources.CubeRim = scene.Lighting.RimPower == 3f;
        PrepareLit(scene.Lighting, camera.Orthographic);
    }


    /// <summary>
    /// Uniform values belong to a single program, so each one that may draw in this view needs its
    /// own copy.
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
        // A program that is missing or failed is passed over here; DrawInstanced and DrawImpostors
        // make the same check and return false.
        if (p is null || !p.Valid)
        {
            return;
        }

        // KeyDirection is the way the light travels, so it is negated: light falling along (0, -1,
        // 0) gives (0, 1, 0). It must not be zero, as normalizing that yields NaN.
        var toLight = Vector3.Normalize(-lighting.KeyDirection);
        p.Set("lightDir", Frames.Point(toLight));
        p.Set("lightColor", new Vector3(lighting.KeyColor.R, lighting.KeyColor.G, lighting.KeyColor.B));
        p.Set("ambientColor", new Vector3(lighting.AmbientColor.R, lighting.AmbientColor.G, lighting.AmbientColor.B));
        p.Set("rimColor", new Vector3(lighting.RimColor.R, lighting.RimColor.G, lighting.RimColor.B));
        p.Set("rimPower", lighting.RimPower);
        p.Set("viewPos", Frames.Point(_camPos));
        p.Set("viewDir", Frames.Point(-_camForward));
        // One half vector, between the light and the reversed view direction, serves the whole
        // view.
        p.Set("halfDir", Frames.Point(Vector3.Normalize(toLight - _camForward)));
        p.Set("orthographic", orthographic ? 1f : 0f);
        p.Set("camRight", Frames.Point(_camRight));
        p.Set("camUp", Frames.Point(_camUp));

        // A perspective view sees a ball's outline a little outside its radius.
        p.Set("boundScale", orthographic ? 1.01f : 1.25f);
        p.ResetSurface();
    }
}

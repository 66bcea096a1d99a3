/*
 * Render takes the cameras in turn: it clears, swaps in the camera's matrices, draws the world and
 * puts the old matrices back, then draws the interface once on top. DrawWorld draws opaque meshes
 * straight away, queues transparent meshes and sprites for sorting, and leaves trails and
 * particles to the end. The camera's position and axes are kept in fields that the sorting and the
 * quad builders read, so they must be set before DrawWorld. Rlgl batches quads and draws them with
 * whatever state holds at the flush, which is why flushes surround the state changes. Needs an
 * open window from construction on.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Engine.Raylib;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Bench;

/// <summary>
/// The yardstick: the same scene drawn the way a plain Raylib-cs program would, one call per
/// thing. Every mesh is a DrawMesh with Raylib's default material (balls as their real spheres),
/// transparent meshes and sprites back to front, trails and every particle as immediate quads,
/// the backdrop as its depth-tested quad. The interface goes through the same interface
/// renderer as the game's, so the difference is the world's drawing.
/// </summary>
internal sealed class PlainRaylibRenderer(GpuResources resources) : IFrameRenderer, IDisposable
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _sorted = [];
    private readonly List<double> _keys = [];
    /// <summary>
    /// Indices into _sorted and _keys, which run in parallel; only this list is reordered, so a key
    /// stays matched to its renderer.
    /// </summary>
    private readonly List<int> _order = [];
    /// <summary>
    /// One material serves every mesh: DrawMesh overwrites the texture and colour of map 0 before
    /// each draw, and the default shader stays.
    /// </summary>
    private Rl.Material _material = RL.LoadMaterialDefault();
    private Vector3 _camPos;
    private Vector3 _camForward;
    private Vector3 _camRight;
    private Vector3 _camUp;

    public void Render(World world)
    {
        var scene = RenderScene.Of(world);
        _cameras.Clear();
        Camera.GetAll(world, _cameras);
        var width = RL.GetRenderWidth();
        var height = RL.GetRenderHeight();
        foreach (var camera in _cameras)
        {
            var bg = camera.BackgroundColor;
            // The clear happens per camera, so with several cameras a later one wipes what the
            // earlier ones drew. Alpha is fixed at 255 whatever the background colour holds.
            RL.ClearBackground(new Rl.Color(ColorMath.ToByte(bg.R), ColorMath.ToByte(bg.G), ColorMath.ToByte(bg.B), (byte)255));
            // Quads already batched must go out under the old matrices, before the camera's
            // replace them.
            Rlgl.DrawRenderBatchActive();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            var aspect = width / (float)height;
            Rlgl.SetMatrixProjection(camera.Orthographic
                ? Frames.Orthographic(camera.OrthographicSize, aspect, camera.NearClipPlane, camera.FarClipPlane)
                : Frames.Perspective(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane));
            Rlgl.SetMatrixModelView(Frames.View(camera.WorldToCameraMatrix));
            var t = camera.Transform;
            _camPos = t.Position;
            _camForward = t.Forward;
            _camRight = t.Right;
            _camUp = t.Up;
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            DrawWorld(scene);
            // Flushes while the camera's matrices and depth test still apply; later, leftover
            // world quads would be drawn with the restored matrices.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
        }

        world.Services.Get<IInterfaceRenderer>()?.Draw(world);
    }

    public void Dispose()
    {
    }

    private void DrawWorld(RenderScene scene)
    {
        _sorted.Clear();
        _keys.Clear();
        _order.Clear();
        foreach (var m in scene.Meshes)
        {
            if (m.Mesh is null || !m.IsActiveAndEnabled)
            {
                continue;
            }

            if (m.SharedMaterial.IsTransparent)
            {
                AddSorted(m);
            }
            else
            {
                DrawMesh(m);
            }
        }

        foreach (var s in scene.Sprites)
        {
            if (s.Sprite is not null && s.IsActiveAndEnabled)
            {
                AddSorted(s);
            }
        }

        // Ascending keys put low sorting orders first and, within one order, the farthest first.
        // Depths 80 and 20 at order 0 give keys -80 and -20, so 80 goes first; order 1 at depth 80
        // gives 9,999,920 and follows both. List.Sort is not stable, so equal keys may come out in
        // either order.
        _order.Sort((a, b) => _keys[a].CompareTo(_keys[b]));
        Rlgl.DrawRenderBatchActive();
        // See-through things are still tested against the opaque depth but write none, so they
        // cannot hide one another.
        Rlgl.DisableDepthMask();
        foreach (var i in _order)
        {
            if (_sorted[i] is MeshRenderer m)
            {
                DrawMesh(m);
            }
            else
            {
                DrawSprite((SpriteRenderer)_sorted[i]);
            }
        }

        Rlgl.DisableBackfaceCulling();
        foreach (var trail in scene.Trails)
        {
            // A segment needs two points, and DrawTrail divides ages by Time, so zero must not get
            // through.
            if (trail.IsActiveAndEnabled && trail.PositionCount > 1 && trail.Time > 0f)
            {
                DrawTrail(trail);
            }
        }

        foreach (var ps in scene.ParticleSystems)
        {
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0)
            {
                DrawParticles(ps);
            }
        }

        // Batched trail and particle quads must be drawn before depth writes return. The mask has
        // to come back on, because the next depth clear and the next opaque meshes depend on it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void AddSorted(Renderer r)
    {
        _order.Add(_sorted.Count);
        _sorted.Add(r);
        // The dot product is the depth along the view direction, not the distance to the camera.
        // The factor 1e7 lets sorting order outweigh depth as long as depths differ by less than
        // that.
        _keys.Add((r.SortingOrder * 1e7) - Vector3.Dot(r.Transform.Position - _camPos, _camForward));
    }

    private unsafe void DrawMesh(MeshRenderer renderer)
    {
        // A mesh for which the resources give no GPU copy is skipped without a message.
        if (!resources.TryMesh(renderer.Mesh!, out var gpu))
        {
            return;
        }

        var material = renderer.SharedMaterial;
        Blend(material.BlendMode);
        _material.Maps[0].Texture = resources.Texture(material.MainTexture);
        _material.Maps[0].Color = ToRl(material.Color);
        RL.DrawMesh(gpu, _material, Frames.Model(renderer.Transform.LocalToWorld));
    }

    private void DrawSprite(SpriteRenderer renderer)
    {
        var sprite = renderer.Sprite!;
        Blend(renderer.SharedMaterial.BlendMode);
        var size = sprite.Size;
        // The pivot is a fraction of the size: pivot 0.5 on a width of 4 makes the quad run from
        // -2 to 2 around the transform's origin.
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        var r = sprite.Rect;
        // Pixel rectangle to texture fractions: X 64 and width 64 in a 256-wide texture give 0.25
        // to 0.5. The rectangle's lower Y goes with the quad's bottom edge.
        var u0 = r.X / (float)sprite.Texture.Width;
        var u1 = (r.X + r.Width) / (float)sprite.Texture.Width;
        var v0 = r.Y / (float)sprite.Texture.Height;
        var v1 = (r.Y + r.Height) / (float)sprite.Texture.Height;
        var m = renderer.Transform.LocalToWorld;
        var c = ToRl(renderer.Color * renderer.SharedMaterial.Color);
        Rlgl.SetTexture(resources.Texture(sprite.Texture).Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Corners run counter-clockwise from the top left, because back-face culling is still on
        // when sprites are drawn.
        Vertex(Vector3.Transform(new Vector3(x0, y0 + size.Y, 0f), m), u0, v1);
        Vertex(Vector3.Transform(new Vector3(x0, y0, 0f), m), u0, v0);
        Vertex(Vector3.Transform(new Vector3(x0 + size.X, y0, 0f), m), u1, v0);
        Vertex(Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0f), m), u1, v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawTrail(TrailRenderer trail)
    {
        Blend(trail.SharedMaterial.BlendMode);
        Rlgl.SetTexture(resources.Texture(trail.SharedMaterial.MainTexture).Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        var n = trail.PositionCount;
        for (var k = 1; k < n; k++)
        {
            var a = trail.GetPosition(k - 1);
            var b = trail.GetPosition(k);
            // Age as a share of the trail's lifetime, held to 0 to 1; width and colour are both
            // looked up by it.
            var ta = Math.Clamp(trail.GetAge(k - 1) / trail.Time, 0f, 1f);
            var tb = Math.Clamp(trail.GetAge(k) / trail.Time, 0f, 1f);
            var side = Vector3.Cross(b - a, _camForward);
            // The side is at right angles to both segment and view, so the ribbon faces the
            // camera. For repeated points or a segment straight along the view the cross product
            // is near zero and normalizing could give NaN, so the camera's up stands in.
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _camUp;
            var wa = side * (trail.WidthAt(ta) * 0.5f);
            var wb = side * (trail.WidthAt(tb) * 0.5f);
            var ca = ToRl(trail.ColorAt(ta) * trail.SharedMaterial.Color);
            var cb = ToRl(trail.ColorAt(tb) * trail.SharedMaterial.Color);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
            Vertex(a - wa, 0f, 0f);
            Vertex(a + wa, 1f, 0f);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
            Vertex(b + wb, 1f, 1f);
            Vertex(b - wb, 0f, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        Blend(ps.SharedMaterial.BlendMode);
        var local = ps.SimulationSpace == SimulationSpace.Local;
        var toWorld = ps.Transform.LocalToWorld;
        var tint = ps.SharedMaterial.Color;
        Rlgl.SetTexture(resources.Texture(ps.SharedMaterial.MainTexture).Id);
        Rlgl.Begin(Rl.DrawMode.Quads);
        foreach (ref readonly var p in ps.Particles)
        {
            // Only the centre goes through the transform in local space; the transform's scale
            // does not change the particle's size.
            var pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            // Half the size along the camera's own axes each way, so each quad faces the camera
            // without a rotation of its own.
            var r = _camRight * (p.Size * 0.5f);
            var u = _camUp * (p.Size * 0.5f);
            var c = ToRl(p.Color * tint);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Vertex(pos - r + u, 0f, 1f);
            Vertex(pos - r - u, 0f, 0f);
            Vertex(pos + r - u, 1f, 0f);
            Vertex(pos + r + u, 1f, 1f);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // Z changes sign to suit Raylib's right-handed space. The texture coordinate is set first
        // because Rlgl attaches the current one to the vertex that follows.
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    /// <summary>
    /// Every mode but Additive becomes alpha blending, opaque materials included. Raylib flushes
    /// the batch when the mode really changes, so quads already queued keep their old blending.
    /// </summary>
    private static void Blend(BlendMode blend) =>
        RL.BeginBlendMode(blend == BlendMode.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);

    private static Rl.Color ToRl(Color c) =>
        new(ColorMath.ToByte(c.R), ColorMath.ToByte(c.G), ColorMath.ToByte(c.B), ColorMath.ToByte(c.A));
}

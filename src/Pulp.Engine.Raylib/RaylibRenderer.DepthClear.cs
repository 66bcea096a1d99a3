using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Pulp.Engine.Raylib;

// Depth clears of the window: on a software rasteriser only the tiles the last frame wrote.
public sealed partial class RaylibRenderer
{
    private readonly DepthTiles? _depthTiles = GlClear.IsSoftware ? new DepthTiles() : null;
    private readonly Vector3[] _corners = new Vector3[8];
    private Matrix4x4 _worldToCamera;
    private bool _depthOrthographic;
    private float _depthTanHalfFov;
    private float _depthHalfHeight;
    private float _depthAspect;
    private float _depthNear;

    /// <summary>
    /// The depth clear of a camera's frame. Only the one camera drawing into the whole window
    /// clears by tiles; anything else clears in full and leaves the window's tiles unknown.
    /// </summary>
    private void ClearDepth(Camera camera, uint target, bool full, int vx, int vy, int vw, int vh, bool colourToo)
    {
        var tiles = _depthTiles;
        if (tiles is null || target != 0 || !full || _cameras.Count != 1)
        {
            if (target == 0)
            {
                tiles?.Invalidate();
            }

            Clear(colourToo ? CameraClearFlags.SolidColor : CameraClearFlags.Depth, full, vx, vy, vw, vh);
            return;
        }

        _worldToCamera = camera.WorldToCameraMatrix;
        _depthOrthographic = camera.Orthographic;
        _depthTanHalfFov = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        _depthHalfHeight = camera.OrthographicSize;
        _depthAspect = vw / (float)vh;
        _depthNear = camera.NearClipPlane;
        if (tiles.BeginFrame(vw, vh, out var runs))
        {
            if (colourToo)
            {
                GlClear.All();
            }
            else
            {
                GlClear.Depth();
            }

            return;
        }

        if (colourToo)
        {
            GlClear.Colour();
        }

        if (runs.Count > 0)
        {
            ResetDepth(runs, vw, vh);
        }
    }

    // Quads at the far plane with the depth test passing everything and colour writes off: the
    // same value a clear leaves, in one draw however many rectangles.
    private static void ResetDepth(IReadOnlyList<(int X, int Y, int Width, int Height)> runs, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.ColorMask(false, false, false, false);
        GlClear.DepthPassesAll(true);
        Rlgl.Begin(Rl.DrawMode.Quads);
        for (var i = 0; i < runs.Count; i++)
        {
            var (x, y, w, h) = runs[i];
            var x0 = (x * 2f / vw) - 1f;
            var x1 = ((x + w) * 2f / vw) - 1f;
            var y0 = (y * 2f / vh) - 1f;
            var y1 = ((y + h) * 2f / vh) - 1f;
            Rlgl.Vertex3f(x0, y0, 1f);
            Rlgl.Vertex3f(x1, y0, 1f);
            Rlgl.Vertex3f(x1, y1, 1f);
            Rlgl.Vertex3f(x0, y1, 1f);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        GlClear.DepthPassesAll(false);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Marks the window tiles an opaque mesh may write depth in (inside its bounds, seen from the camera).</summary>
    private void MarkDepth(MeshRenderer renderer)
    {
        var tiles = _depthTiles;
        if (tiles is null || !tiles.Tracking)
        {
            return;
        }

        var mesh = renderer.Mesh!;
        var toCamera = renderer.Transform.LocalToWorld * _worldToCamera;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            _corners[i] = Vector3.Transform(corner, toCamera);
        }

        tiles.MarkBox(_corners, _depthOrthographic, _depthTanHalfFov, _depthHalfHeight, _depthAspect, _depthNear);
    }
}

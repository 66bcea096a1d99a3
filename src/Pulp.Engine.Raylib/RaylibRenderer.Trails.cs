/*
 * Builds each visible trail afresh every frame as camera-facing quads in Raylib's immediate batch.
 * DrawTrails picks the trails that have kept points and a positive Time, which DrawTrail relies on
 * when it indexes the last point and divides by Time. DrawTrail then walks the kept points, plus
 * the live position when needed, and joins each point to the one before. The camera vectors must
 * already be set for the current view, since they turn the ribbon.
 */
using System.Numerics;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;
using static Pulp.Engine.Raylib.RlColors;

namespace Pulp.Engine.Raylib;

// Trails: a strip of quads along the kept points, turned to face the camera.
public sealed partial class RaylibRenderer
{
    private void DrawTrails(RenderScene scene)
    {
        var trails = scene.Trails;
        for (var i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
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
        // The live position is one more point only while emitting and over 0.0001 units from the
        // last kept one; nearer, it would add a quad with no length.
        var withHead = trail.Emitting && Vector3.DistanceSquared(head, trail.GetPosition(n - 1)) > 1e-8f;
        var total = withHead ? n + 1 : n;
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
        var prevT = TrailAge(trail, 0, n) / time;
        var prevSide = TrailSide(trail, 0, total, n, head);
        // With three kept points and the head, total is 4: three quads whose v runs 0 to 1/3, 2/3
        // and 1. Ages beyond Time are clamped, so width and colour hold their end values.
        for (var k = 1; k < total; k++)
        {
            var p = TrailPoint(trail, k, n, head);
            var tt = TrailAge(trail, k, n) / time;
            var side = TrailSide(trail, k, total, n, head);
            var wa = trail.WidthAt(Math.Clamp(prevT, 0f, 1f)) * 0.5f;
            var wb = trail.WidthAt(Math.Clamp(tt, 0f, 1f)) * 0.5f;
            var ca = ToRl(trail.ColorAt(Math.Clamp(prevT, 0f, 1f)) * tint);
            var cb = ToRl(trail.ColorAt(Math.Clamp(tt, 0f, 1f)) * tint);
            var va = (k - 1) / (float)(total - 1);
            var vb = k / (float)(total - 1);
            // Corners go round the quad's edge; swapping two would fold it into a bow tie.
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

    private static Vector3 TrailPoint(TrailRenderer trail, int k, int kept, Vector3 head) =>
        k < kept ? trail.GetPosition(k) : head;

    private static float TrailAge(TrailRenderer trail, int k, int kept) =>
        k < kept ? trail.GetAge(k) : 0f;

    /// <summary>
    /// Direction comes from the neighbours on both sides, or from the point itself at either end.
    /// The cross product vanishes when they coincide or run along the view, hence the fallback to
    /// _camUp.
    /// </summary>
    private Vector3 TrailSide(TrailRenderer trail, int k, int total, int kept, Vector3 head)
    {
        var a = TrailPoint(trail, Math.Max(0, k - 1), kept, head);
        var b = TrailPoint(trail, Math.Min(total - 1, k + 1), kept, head);
        var side = Vector3.Cross(b - a, _camForward);
        var len = side.Length();
        return len > 1e-6f ? side / len : _camUp;
    }

    private static void TrailVertex(Vector3 p, Rl.Color c, float u, float v)
    {
        var q = Frames.Point(p);
        // Colour and texture coordinate come first because Vertex3f stores whichever are current.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }
}

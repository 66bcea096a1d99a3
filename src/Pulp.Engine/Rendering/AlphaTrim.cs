using System.Numerics;

namespace Pulp.Engine;

/// <summary>
/// A textured quad cut down to the parts of its texture that can show: one convex polygon
/// around each patch of texels with any alpha, grown by a texel so bilinear filtering reads
/// nothing but zeros outside. Blended with its alpha, the rest of the quad adds nothing to the
/// frame, yet a software rasteriser still pays for every pixel of it. Patches whose polygons
/// would touch or overlap are merged, so no pixel is ever blended twice.
/// </summary>
public static class AlphaTrim
{
    /// <summary>Trimming that keeps more than this share of the quad is not worth the extra triangles.</summary>
    public const float MaxKeptShare = 0.8f;

    // Each corner is a thin triangle more; a software rasteriser shades every 4x4 block a triangle's
    // edge crosses, so a few more pixels in fewer triangles cost less.
    private const int MaxCorners = 8;

    /// <summary>
    /// The trimmed quad, or null when <paramref name="quad"/> is not a flat quad showing the
    /// whole texture once with one vertex colour, when nothing shows at all, or when trimming
    /// would keep more than <see cref="MaxKeptShare"/> of it.
    /// </summary>
    public static Mesh? Quad(Mesh quad, Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(quad);
        ArgumentNullException.ThrowIfNull(texture);
        if (!QuadFrame.TryOf(quad, out var frame))
        {
            return null;
        }

        var hulls = Hulls(texture);
        if (hulls.Count == 0)
        {
            return null;
        }

        var kept = 0f;
        var corners = 0;
        foreach (var hull in hulls)
        {
            kept += Area(hull);
            corners += hull.Count;
        }

        if (kept > MaxKeptShare * texture.Width * texture.Height)
        {
            return null;
        }

        return Build(quad, texture, frame, hulls, corners);
    }

    /// <summary>Convex polygons in texel corners (counter-clockwise, x right, y up), pairwise apart.</summary>
    internal static List<List<Vector2>> Hulls(Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var shows = Grown(texture);
        var label = new int[w * h];
        var patches = new List<List<Vector2>>();
        var stack = new Stack<int>();
        for (var start = 0; start < shows.Length; start++)
        {
            if (!shows[start] || label[start] != 0)
            {
                continue;
            }

            // Each patch keeps only the ends of its rows: the hull needs nothing else.
            var left = new int[h];
            var right = new int[h];
            Array.Fill(left, int.MaxValue);
            Array.Fill(right, int.MinValue);
            label[start] = patches.Count + 1;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                int x = i % w, y = i / w;
                left[y] = Math.Min(left[y], x);
                right[y] = Math.Max(right[y], x);
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx < (uint)w && (uint)ny < (uint)h && shows[(ny * w) + nx] && label[(ny * w) + nx] == 0)
                        {
                            label[(ny * w) + nx] = patches.Count + 1;
                            stack.Push((ny * w) + nx);
                        }
                    }
                }
            }

            var points = new List<Vector2>();
            for (var y = 0; y < h; y++)
            {
                if (left[y] <= right[y])
                {
                    points.Add(new Vector2(left[y], y));
                    points.Add(new Vector2(left[y], y + 1));
                    points.Add(new Vector2(right[y] + 1, y));
                    points.Add(new Vector2(right[y] + 1, y + 1));
                }
            }

            patches.Add(points);
        }

        var hulls = patches.ConvertAll(p => Simplified(Hull(p), w, h));
        MergeTouching(hulls, w, h);
        return hulls;
    }

    // Texels that a bilinear sample can read with any weight next to a texel with alpha.
    private static bool[] Grown(Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var pixels = texture.Pixels;
        var repeat = texture.WrapMode == WrapMode.Repeat;
        var shows = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (pixels[(((y * w) + x) * 4) + 3] == 0)
                {
                    continue;
                }

                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        // A repeating texture is read across its edge from the other side.
                        var nx = repeat ? (x + dx + w) % w : Math.Clamp(x + dx, 0, w - 1);
                        var ny = repeat ? (y + dy + h) % h : Math.Clamp(y + dy, 0, h - 1);
                        shows[(ny * w) + nx] = true;
                    }
                }
            }
        }

        return shows;
    }

    private static void MergeTouching(List<List<Vector2>> hulls, int w, int h)
    {
        var merged = true;
        while (merged)
        {
            merged = false;
            for (var a = 0; a < hulls.Count && !merged; a++)
            {
                for (var b = a + 1; b < hulls.Count && !merged; b++)
                {
                    if (!Apart(hulls[a], hulls[b]))
                    {
                        hulls[a] = Simplified(Hull([.. hulls[a], .. hulls[b]]), w, h);
                        hulls.RemoveAt(b);
                        merged = true;
                    }
                }
            }
        }
    }

    // Two convex polygons are apart when some edge's line leaves a clear gap between them.
    private static bool Apart(List<Vector2> a, List<Vector2> b) => Separates(a, b) || Separates(b, a);

    private static bool Separates(List<Vector2> edges, List<Vector2> other)
    {
        for (var i = 0; i < edges.Count; i++)
        {
            var p = edges[i];
            var q = edges[(i + 1) % edges.Count];
            var normal = new Vector2(q.Y - p.Y, p.X - q.X);
            var length = normal.Length();
            if (length == 0f)
            {
                continue;
            }

            normal /= length;
            var limit = Vector2.Dot(normal, p);
            var gap = float.PositiveInfinity;
            foreach (var o in other)
            {
                gap = MathF.Min(gap, Vector2.Dot(normal, o) - limit);
            }

            // Half a texel clear of the edge, so no pixel centre can fall in both.
            if (gap >= 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Convex hull, counter-clockwise, no three corners in a line (monotone chain).</summary>
    private static List<Vector2> Hull(List<Vector2> points)
    {
        points.Sort(static (p, q) => p.X != q.X ? p.X.CompareTo(q.X) : p.Y.CompareTo(q.Y));
        var hull = new List<Vector2>(points.Count + 1);
        for (var pass = 0; pass < 2; pass++)
        {
            var floor = hull.Count;
            for (var k = 0; k < points.Count; k++)
            {
                var p = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= floor + 2 && Cross(hull[^2], hull[^1], p) <= 0f)
                {
                    hull.RemoveAt(hull.Count - 1);
                }

                hull.Add(p);
            }

            hull.RemoveAt(hull.Count - 1);
        }

        return hull;
    }

    /// <summary>
    /// The hull with at most <see cref="MaxCorners"/> corners, only ever grown: the edge whose
    /// neighbours, extended to meet, add the least area goes, until few enough are left. Kept
    /// inside the texture's square, where the quad is.
    /// </summary>
    private static List<Vector2> Simplified(List<Vector2> hull, int w, int h)
    {
        while (hull.Count > MaxCorners)
        {
            var best = -1;
            var bestArea = float.PositiveInfinity;
            var bestPoint = Vector2.Zero;
            for (var i = 0; i < hull.Count; i++)
            {
                var before = hull[(i + hull.Count - 1) % hull.Count];
                var a = hull[i];
                var b = hull[(i + 1) % hull.Count];
                var after = hull[(i + 2) % hull.Count];
                var d1 = a - before;
                var d2 = after - b;
                var denominator = (d1.X * d2.Y) - (d1.Y * d2.X);
                if (denominator <= 1e-6f)
                {
                    continue;
                }

                var ab = b - a;
                var t = ((ab.X * d2.Y) - (ab.Y * d2.X)) / denominator;
                var meet = a + (d1 * t);
                var added = MathF.Abs(Cross(a, meet, b)) * 0.5f;
                if (t > 0f && added < bestArea)
                {
                    best = i;
                    bestArea = added;
                    bestPoint = meet;
                }
            }

            if (best < 0)
            {
                break;
            }

            // The edge's two ends become the one corner where its neighbours meet.
            var end = (best + 1) % hull.Count;
            hull[best] = bestPoint;
            hull.RemoveAt(end);
        }

        return ClipToSquare(hull, w, h);
    }

    // Sutherland-Hodgman against the four sides; a convex polygon stays convex.
    private static List<Vector2> ClipToSquare(List<Vector2> polygon, int w, int h)
    {
        for (var side = 0; side < 4; side++)
        {
            var kept = new List<Vector2>(polygon.Count + 1);
            for (var i = 0; i < polygon.Count; i++)
            {
                var p = polygon[i];
                var q = polygon[(i + 1) % polygon.Count];
                var dp = Inside(p, side, w, h);
                var dq = Inside(q, side, w, h);
                if (dp >= 0f)
                {
                    kept.Add(p);
                }

                if ((dp >= 0f) != (dq >= 0f))
                {
                    var t = dp / (dp - dq);
                    var cut = p + ((q - p) * t);

                    // Exactly on the side, so rounding never pokes a corner past it.
                    kept.Add(side switch
                    {
                        0 => cut with { X = 0f },
                        1 => cut with { X = w },
                        2 => cut with { Y = 0f },
                        _ => cut with { Y = h },
                    });
                }
            }

            polygon = kept;
        }

        return polygon;
    }

    private static float Inside(Vector2 p, int side, int w, int h) => side switch
    {
        0 => p.X,
        1 => w - p.X,
        2 => p.Y,
        _ => h - p.Y,
    };

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static float Area(List<Vector2> hull)
    {
        var twice = 0f;
        for (var i = 1; i + 1 < hull.Count; i++)
        {
            twice += Cross(hull[0], hull[i], hull[i + 1]);
        }

        return twice * 0.5f;
    }

    private static Mesh Build(Mesh quad, Texture2D texture, QuadFrame frame, List<List<Vector2>> hulls, int corners)
    {
        var vertices = new Vector3[corners];
        var normals = new Vector3[corners];
        var uvs = new Vector2[corners];
        var colors = new Color[corners];
        var indices = new List<int>();
        var n = 0;
        foreach (var hull in hulls)
        {
            var first = n;
            foreach (var c in hull)
            {
                var uv = new Vector2(c.X / texture.Width, c.Y / texture.Height);
                vertices[n] = frame.At(uv);
                normals[n] = quad.Normals[0];
                uvs[n] = uv;
                colors[n] = quad.Colors[0];
                n++;
            }

            // A fan, turned the way the quad's own triangles run.
            for (var i = 1; i + 1 < hull.Count; i++)
            {
                indices.Add(first);
                indices.Add(first + (frame.Flipped ? i + 1 : i));
                indices.Add(first + (frame.Flipped ? i : i + 1));
            }
        }

        return new Mesh(vertices, normals, uvs, colors, [.. indices], quad.Name + "Trimmed");
    }

    /// <summary>A flat quad as a map from texture coordinates to positions.</summary>
    private readonly record struct QuadFrame(Vector3 Origin, Vector3 AlongU, Vector3 AlongV, bool Flipped)
    {
        public Vector3 At(Vector2 uv) => Origin + (AlongU * uv.X) + (AlongV * uv.Y);

        public static bool TryOf(Mesh quad, out QuadFrame frame)
        {
            frame = default;
            if (quad.VertexCount != 4 || quad.Indices.Length != 6)
            {
                return false;
            }

            // Every corner of the texture once, one colour and one normal for all.
            var seen = 0;
            var at = new Vector3[4];
            for (var i = 0; i < 4; i++)
            {
                var uv = quad.Uvs[i];
                if (uv.X is not (0f or 1f) || uv.Y is not (0f or 1f) || quad.Colors[i] != quad.Colors[0] || quad.Normals[i] != quad.Normals[0])
                {
                    return false;
                }

                var corner = (int)uv.X + (2 * (int)uv.Y);
                seen |= 1 << corner;
                at[corner] = quad.Vertices[i];
            }

            if (seen != 0b1111)
            {
                return false;
            }

            var origin = at[0];
            var alongU = at[1] - at[0];
            var alongV = at[2] - at[0];
            var size = MathF.Max(alongU.Length(), alongV.Length());
            if (size == 0f || Vector3.Distance(origin + alongU + alongV, at[3]) > 1e-5f * size)
            {
                return false;
            }

            // The fan follows the winding of the quad's triangles as seen in texture space; the
            // two must run the same way and cover the quad (half of it each).
            var uvs = quad.Uvs;
            var ix = quad.Indices;
            var turn = Cross(uvs[ix[0]], uvs[ix[1]], uvs[ix[2]]);
            var other = Cross(uvs[ix[3]], uvs[ix[4]], uvs[ix[5]]);
            var used = 0;
            foreach (var i in ix)
            {
                used |= 1 << i;
            }

            if (MathF.Abs(turn) != 1f || other != turn || used != 0b1111)
            {
                return false;
            }

            frame = new QuadFrame(origin, alongU, alongV, turn < 0f);
            return true;
        }
    }
}

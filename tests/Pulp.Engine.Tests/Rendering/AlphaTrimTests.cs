using System.Numerics;

namespace Pulp.Engine.Tests.Rendering;

public class AlphaTrimTests
{
    private const int Size = 64;

    // Texels with alpha: a ragged blob, a drop near it and one far away in a corner.
    private static Texture2D Splash(WrapMode wrap = WrapMode.Clamp)
    {
        var t = new Texture2D(Size, Size) { WrapMode = wrap };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x - 30.5f;
                var dy = y - 28.5f;
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                var edge = 12f + (3f * MathF.Sin(5f * MathF.Atan2(dy, dx)));
                var drop = Vector2.Distance(new Vector2(x, y), new Vector2(47f, 30f)) < 2.5f;
                var far = Vector2.Distance(new Vector2(x, y), new Vector2(58f, 58f)) < 2f;
                var a = r < edge ? 1f : drop ? 0.5f : far ? 0.02f : 0f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }

        t.Apply();
        return t;
    }

    [Theory]
    [InlineData(WrapMode.Clamp)]
    [InlineData(WrapMode.Repeat)]
    public void EveryPointThatCanShowIsCoveredExactlyOnceAndTheRestIsCut(WrapMode wrap)
    {
        var texture = Splash(wrap);
        var trimmed = AlphaTrim.Quad(MeshFactory.Quad(), texture);

        Assert.NotNull(trimmed);
        var kept = 0;
        const int steps = 256;
        for (var j = 0; j < steps; j++)
        {
            for (var i = 0; i < steps; i++)
            {
                var uv = new Vector2((i + 0.37f) / steps, (j + 0.61f) / steps);
                var inside = Containing(trimmed, uv);
                Assert.True(inside <= 1, $"{uv} lies in {inside} triangles");
                if (Bilinear(texture, uv) > 0f)
                {
                    Assert.True(inside == 1, $"{uv} can show but is cut away");
                }

                kept += inside;
            }
        }

        // The blob, the drop and the far corner keep well under half of the quad.
        Assert.InRange(kept / (float)(steps * steps), 0.05f, 0.35f);
    }

    [Fact]
    public void TheTrimSitsOnTheQuadAndFacesTheSameWay()
    {
        var quad = MeshFactory.Quad(3f, 2f);
        var texture = Splash();
        var turn = Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(1f, 2f, 3f);
        var moved = new Mesh(
            Array.ConvertAll(quad.Vertices, v => Vector3.Transform(v, turn)),
            Array.ConvertAll(quad.Normals, n => Vector3.TransformNormal(n, turn)),
            quad.Uvs,
            Array.ConvertAll(quad.Colors, _ => new Color(1f, 0.5f, 0.25f, 0.8f)),
            quad.Indices);

        var trimmed = AlphaTrim.Quad(moved, texture)!;

        var facing = Face(moved, 0);
        for (var v = 0; v < trimmed.VertexCount; v++)
        {
            var uv = trimmed.Uvs[v];
            var expected = Vector3.Transform(new Vector3((uv.X - 0.5f) * 3f, (uv.Y - 0.5f) * 2f, 0f), turn);
            Assert.True(Vector3.Distance(expected, trimmed.Vertices[v]) < 1e-4f, $"vertex {v} is off the quad");
            Assert.Equal(moved.Normals[0], trimmed.Normals[v]);
            Assert.Equal(moved.Colors[0], trimmed.Colors[v]);
        }

        for (var t = 0; t < trimmed.TriangleCount; t++)
        {
            Assert.True(Vector3.Dot(Face(trimmed, t), facing) > 0f, $"triangle {t} is turned");
        }
    }

    public static TheoryData<string> Untrimmed => new() { "opaque", "empty", "disc", "two colours", "tiled uvs" };

    [Theory]
    [MemberData(nameof(Untrimmed))]
    public void QuadsThatCannotOrNeedNotBeTrimmedAreLeftWhole(string name)
    {
        var quad = MeshFactory.Quad();
        var texture = Splash();
        switch (name)
        {
            case "opaque":
                texture = new Texture2D(8, 8);
                texture.Fill(new Color(1f, 1f, 1f, 0.5f));
                texture.SetPixel(0, 0, new Color(1f, 1f, 1f, 0f));
                break;
            case "empty":
                texture = new Texture2D(8, 8);
                break;
            case "disc":
                quad = MeshFactory.Disc();
                break;
            case "two colours":
                var colors = (Color[])quad.Colors.Clone();
                colors[2] = new Color(1f, 0f, 0f, 1f);
                quad = new Mesh(quad.Vertices, quad.Normals, quad.Uvs, colors, quad.Indices);
                break;
            case "tiled uvs":
                quad = new Mesh(quad.Vertices, quad.Normals, Array.ConvertAll(quad.Uvs, uv => uv * 2f), quad.Colors, quad.Indices);
                break;
        }

        Assert.Null(AlphaTrim.Quad(quad, texture));
    }

    [Fact]
    public void AlphaAtTheEdgeOfARepeatingTextureKeepsTheOppositeEdge()
    {
        var texture = new Texture2D(16, 16) { WrapMode = WrapMode.Repeat };
        texture.SetPixel(15, 8, new Color(1f, 1f, 1f, 1f));

        var trimmed = AlphaTrim.Quad(MeshFactory.Quad(), texture)!;

        Assert.Equal(1, Containing(trimmed, new Vector2(0.01f, 8.5f / 16f)));
        Assert.Equal(0, Containing(trimmed, new Vector2(0.5f, 0.5f)));
    }

    // Bilinear alpha as a sampler reads it, texel centres at half-texel offsets.
    private static float Bilinear(Texture2D t, Vector2 uv)
    {
        var sx = (uv.X * t.Width) - 0.5f;
        var sy = (uv.Y * t.Height) - 0.5f;
        var x0 = (int)MathF.Floor(sx);
        var y0 = (int)MathF.Floor(sy);
        var fx = sx - x0;
        var fy = sy - y0;
        float A(int x, int y) => t.WrapMode == WrapMode.Repeat
            ? t.GetPixel(((x % t.Width) + t.Width) % t.Width, ((y % t.Height) + t.Height) % t.Height).A
            : t.GetPixel(x, y).A;
        return ((1 - fx) * (1 - fy) * A(x0, y0)) + (fx * (1 - fy) * A(x0 + 1, y0)) + ((1 - fx) * fy * A(x0, y0 + 1)) + (fx * fy * A(x0 + 1, y0 + 1));
    }

    private static int Containing(Mesh mesh, Vector2 p)
    {
        var count = 0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Uvs[mesh.Indices[3 * t]];
            var b = mesh.Uvs[mesh.Indices[(3 * t) + 1]];
            var c = mesh.Uvs[mesh.Indices[(3 * t) + 2]];
            var d1 = Cross(a, b, p);
            var d2 = Cross(b, c, p);
            var d3 = Cross(c, a, p);
            if ((d1 > 0 && d2 > 0 && d3 > 0) || (d1 < 0 && d2 < 0 && d3 < 0))
            {
                count++;
            }
        }

        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));

    private static Vector3 Face(Mesh mesh, int t)
    {
        var a = mesh.Vertices[mesh.Indices[3 * t]];
        var b = mesh.Vertices[mesh.Indices[(3 * t) + 1]];
        var c = mesh.Vertices[mesh.Indices[(3 * t) + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}

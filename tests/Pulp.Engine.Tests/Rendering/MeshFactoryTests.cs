using System.Numerics;

namespace Pulp.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    public static TheoryData<string> Generators => new()
    {
        "sphere", "ellipsoid", "hemisphere", "halfEllipsoid", "cylinder", "box", "torus", "curvedTube",
    };

    private static Mesh Make(string name) => name switch
    {
        "sphere" => MeshFactory.Sphere(1f, 24, 12),
        "ellipsoid" => MeshFactory.Ellipsoid(new Vector3(1.2f, 1f, 0.8f), 20, 10),
        "hemisphere" => MeshFactory.Hemisphere(1f, 24, 6),
        "halfEllipsoid" => MeshFactory.HalfEllipsoid(new Vector3(2f, 1f, 1.5f), 16, 5),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 12),
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "torus" => MeshFactory.Torus(2f, 0.5f, 16, 8),
        "curvedTube" => MeshFactory.CurvedTube(6f, 100f, 1f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Generators))]
    public void SolidsAreClosedWithOutwardFacesAndUnitNormals(string name)
    {
        var mesh = Make(name);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        foreach (var n in mesh.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }

        // Weld by position: on a closed surface every edge is shared by exactly two triangles,
        // crossed in opposite directions when the winding is consistent.
        var ids = new Dictionary<(int, int, int), int>();
        int Id(Vector3 p)
        {
            var key = ((int)MathF.Round(p.X * 1000f), (int)MathF.Round(p.Y * 1000f), (int)MathF.Round(p.Z * 1000f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            return id;
        }

        var directed = new Dictionary<(int, int), int>();
        var centre = mesh.BoundsCenter;
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = mesh.Vertices[idx[i]];
            var b = mesh.Vertices[idx[i + 1]];
            var c = mesh.Vertices[idx[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var vertexNormals = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            Assert.True(Vector3.Dot(face, vertexNormals) > 0f, $"{name}: triangle {i / 3} faces against its normals");

            var ia = Id(a);
            var ib = Id(b);
            var ic = Id(c);
            foreach (var edge in new[] { (ia, ib), (ib, ic), (ic, ia) })
            {
                directed[edge] = directed.GetValueOrDefault(edge) + 1;
            }
        }

        foreach (var (edge, count) in directed)
        {
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((edge.Item2, edge.Item1)), $"{name}: edge {edge} is open");
        }

        _ = centre;
    }

    [Fact]
    public void OnlyUntouchedWholeEllipsoidsKeepTheirExactShape()
    {
        var sphere = MeshFactory.Ellipsoid(new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), sphere.EllipsoidRadii);
        Assert.Null(MeshFactory.Hemisphere().EllipsoidRadii);

        sphere.SetColor(new Color(1f, 0f, 0f));
        Assert.NotNull(sphere.EllipsoidRadii);
        sphere.Vertices[0] *= 2f;
        sphere.MarkChanged();
        Assert.Null(sphere.EllipsoidRadii);
    }

    [Fact]
    public void FlatShapesFaceTheCamera()
    {
        foreach (var mesh in new[] { MeshFactory.Quad(2f, 1f), MeshFactory.Disc(1f), MeshFactory.Ring(0.5f, 1f) })
        {
            var idx = mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                var face = Vector3.Cross(mesh.Vertices[idx[i + 1]] - mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 2]] - mesh.Vertices[idx[i]]);
                Assert.True(face.Z < 0f, $"{mesh.Name} triangle {i / 3} faces away from a camera looking along +z");
            }
        }
    }

    [Fact]
    public void VertexListsGetComputedNormalsAndWhiteColours()
    {
        Vector3[] vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)];
        var mesh = Mesh.FromVertices(vertices, [0, 1, 2]);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.All(mesh.Colors, c => Assert.Equal(1f, c.A));
        Assert.Throws<ArgumentOutOfRangeException>(() => Mesh.FromVertices(vertices, [0, 1, 3]));
    }
}

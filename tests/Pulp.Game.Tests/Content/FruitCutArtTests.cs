using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Content;

public sealed class FruitCutArtTests
{
    public static TheoryData<FruitKind> Kinds => new(Enum.GetValues<FruitKind>());

    // The flesh face must fill its rim exactly, every triangle facing out of the cut, however its
    // corners are joined: a gap or a flipped triangle would show the inside of the half.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachHalfsFleshFaceFillsItsRimFacingOutOfTheCut(FruitKind kind)
    {
        var host = GameHost.Create();
        var look = CuttingParts.LookOf(kind);
        var debris = host.World.Instantiate(FruitCutArt.Debris(look)[0]);
        var faces = new List<MeshRenderer>();
        debris.GetComponentsInChildren(faces);
        var cap = faces.Single(r => r.SceneObject.Name == "Flesh" && r.Transform.Parent!.SceneObject.Name == "HalfA").Mesh!;

        var rim = cap.VertexCount;
        var polygon = 0.5f * rim * look.Radii.X * look.Radii.Z * MathF.Sin(MathF.Tau / rim);
        var area = 0f;
        var used = new HashSet<int>();
        var idx = cap.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = cap.Vertices[idx[i]];
            var face = Vector3.Cross(cap.Vertices[idx[i + 1]] - a, cap.Vertices[idx[i + 2]] - a);
            Assert.True(face.Y < 0f, $"triangle {i / 3} faces into the half");
            area += face.Length() * 0.5f;
            used.UnionWith([idx[i], idx[i + 1], idx[i + 2]]);
        }

        Assert.Equal(polygon, area, polygon * 1e-4f);
        Assert.Equal(rim, used.Count);
        Assert.Equal(rim - 2, cap.TriangleCount);
        Assert.All(cap.Vertices, v => Assert.Equal(0f, v.Y));
    }

    // A cut's spacing, push and splatter size follow the skin's extent, so the way a body is drawn
    // must not move them: a lemon's tips count as much as its oval.
    [Theory]
    [InlineData(FruitKind.Lemon, 6.5f, 4.8f)]
    [InlineData(FruitKind.Watermelon, 10.2f, 8.4f)]
    public void ACutsSizeIsTheWholeSkinsExtent(FruitKind kind, float alongX, float alongY)
    {
        var radii = CuttingParts.LookOf(kind).Radii;
        Assert.Equal(alongX, radii.X, 0.05f);
        Assert.Equal(alongY, radii.Y, 0.05f);
    }
}

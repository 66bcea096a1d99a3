using Pulp.Engine;

namespace Pulp.Game.Tests.Content;

public class SplatterArtTests
{
    // A splatter is a big blended quad that is mostly clear: drawn trimmed, most of it is never filled.
    [Theory]
    [InlineData(101)]
    [InlineData(202)]
    [InlineData(303)]
    [InlineData(404)]
    public void SplatterShapesAreDrawnOnLessThanHalfTheirQuad(int seed)
    {
        var texture = FleshPainter.Splatter(seed, "Splatter");

        var trimmed = AlphaTrim.Quad(MeshFactory.Quad(), texture);

        Assert.NotNull(trimmed);
        var kept = 0f;
        for (var t = 0; t < trimmed.TriangleCount; t++)
        {
            var a = trimmed.Uvs[trimmed.Indices[3 * t]];
            var b = trimmed.Uvs[trimmed.Indices[(3 * t) + 1]];
            var c = trimmed.Uvs[trimmed.Indices[(3 * t) + 2]];
            kept += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) * 0.5f;
        }

        Assert.True(kept < 0.5f, $"kept {kept:0.000} of the quad in {trimmed.TriangleCount} triangles");
    }
}

/*
 * Tests how far in from a texture's edges its fully opaque middle starts. Card paints a white card
 * with alpha falling off at the corners. Inset gives the margin in texels, TryInset the same
 * margin as fractions of width and height, or false when there is no middle to use.
 */
namespace Pulp.Engine.Raylib.Tests;

public class OpaqueCoresTests
{
    // A card with round corners of the given radius, its edge a little soft.
    private static Texture2D Card(int width, int height, float radius)
    {
        var t = new Texture2D(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance past the corner circles' centres, zero between them. With radius 16,
                // texel (0, 0) gives 15.5 both ways, so it lies about 5.9 outside the arc and gets
                // alpha 0.
                var dx = MathF.Max(0f, MathF.Max(radius - (x + 0.5f), (x + 0.5f) - (width - radius)));
                var dy = MathF.Max(0f, MathF.Max(radius - (y + 0.5f), (y + 0.5f) - (height - radius)));
                var outside = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, Math.Clamp(0.5f - outside, 0f, 1f)));
            }
        }

        t.Apply();
        return t;
    }

    [Fact]
    public void ACardsMiddleIsOpaqueToTheReachOfEveryFilteredSampleAndMostOfTheCard()
    {
        var card = Card(120, 60, 16f);

        Assert.True(new OpaqueCores().TryInset(card, out var x, out var y));

        var inset = OpaqueCores.Inset(card);
        Assert.Equal(inset / 120f, x);
        Assert.Equal(inset / 60f, y);
        // The ring one texel outside the inset is checked too, since a bilinear sample at the
        // middle's border blends it in.
        for (var ty = inset - 1; ty <= 60 - inset; ty++)
        {
            for (var tx = inset - 1; tx <= 120 - inset; tx++)
            {
                Assert.Equal(1f, card.GetPixel(tx, ty).A);
            }
        }

        // Round corners of 16 cost a few texels from each side, not the radius.
        Assert.InRange(inset, 2, 8);
    }

    [Fact]
    public void NoTextureIsOpaqueToItsEdgesAndARepaintedTextureLosesItsMiddle()
    {
        var cores = new OpaqueCores();
        Assert.True(cores.TryInset(null, out var x, out var y));
        Assert.Equal((0f, 0f), (x, y));

        var card = Card(40, 40, 4f);
        Assert.True(cores.TryInset(card, out _, out _));

        card.SetPixel(20, 20, new Color(1f, 1f, 1f, 0.5f));
        card.Apply();
        // The hole at texel 20 pushes the inset to 21; from both sides that takes 42 of 40 texels,
        // so no middle is left.
        Assert.Equal(20, OpaqueCores.Inset(card) - 1);
        Assert.False(cores.TryInset(card, out _, out _));

        // Repainted once more, even opaque again, it stays out rather than being read again.
        card.SetPixel(20, 20, new Color(1f, 1f, 1f, 1f));
        card.Apply();
        Assert.False(cores.TryInset(card, out _, out _));
    }
}

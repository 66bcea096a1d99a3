using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The backgrounds the player steps through in the main menu, painted once. Each is dark enough
/// that fruit and juice read on it, with a soft vignette that keeps the eye on the middle.
/// </summary>
internal static class BackgroundArt
{
    private const int W = 512;
    private const int H = 256;

    // Each is painted when first needed, or ahead on a worker after the first frame (PaintAhead):
    // only the one shown is on the way to the first frame.
    private static readonly Lazy<Texture2D>[] Each =
    [
        new(() => StageArt.Planks),
        new(PaintSlate),
        new(PaintBamboo),
        new(PaintPaperScreen),
    ];

    private static readonly Lazy<Texture2D[]> Textures = new(() => [.. Each.Select(static e => e.Value)]);

    public static int Count => Each.Length;

    /// <summary>Warm planks, dark slate, bamboo at dusk, paper screen at sunset, in stepping order.</summary>
    public static Texture2D[] All => Textures.Value;

    public static Texture2D Of(int index) => Each[index].Value;

    /// <summary>Paints the backgrounds not yet painted on a worker thread once the first frame is shown; a lookup meanwhile waits for its own.</summary>
    public static void PaintAhead(World world) => DeferredWork.Of(world).Start(static () =>
    {
        foreach (var e in Each)
        {
            _ = e.Value;
        }
    });

    private static Texture2D PaintSlate()
    {
        var t = new Texture2D(W, H, "Slate");
        const float Tile = 64f;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Staggered slabs, each its own shade, with fine grit and a few lighter veins.
                var row = (int)(y / Tile);
                var sx = x + ((row & 1) * Tile * 0.5f);
                var col = (int)(sx / Tile);
                var shade = 0.85f + (0.3f * SkinPainter.Noise(300, col * 7f, row * 7f, 5f, 1 << 20));
                var grit = SkinPainter.Noise(301, x, y, 2.5f, 1 << 20);
                var vein = MathF.Abs(SkinPainter.Noise(302, x * 0.8f, y * 1.3f, 24f, 1 << 20) - 0.5f);
                var k = shade * (0.88f + (0.18f * grit));
                if (vein < 0.02f)
                {
                    k *= 1.25f;
                }

                var lx = sx - (col * Tile);
                var ly = y - (row * Tile);
                var edge = MathF.Min(MathF.Min(lx, Tile - lx), MathF.Min(ly, Tile - ly));
                if (edge < 2f)
                {
                    k *= 0.45f + (0.25f * edge);
                }

                Put(t, x, y, new Color(0.16f * k, 0.19f * k, 0.23f * k));
            }
        }

        return Finish(t);
    }

    private static Texture2D PaintBamboo()
    {
        var t = new Texture2D(W, H, "BambooDusk");
        var low = new Color(0.42f, 0.2f, 0.12f);
        var high = new Color(0.12f, 0.07f, 0.2f);
        for (var y = 0; y < H; y++)
        {
            var sky = Color.Lerp(low, high, y / (float)(H - 1));
            for (var x = 0; x < W; x++)
            {
                Put(t, x, y, sky);
            }
        }

        // Two rows of stalks: paler and thinner behind, dark and thick in front.
        Stalks(t, 400, 16, 7f, new Color(0.16f, 0.15f, 0.1f), 0.7f);
        Stalks(t, 500, 9, 13f, new Color(0.06f, 0.08f, 0.04f), 1f);
        return Finish(t);
    }

    private static void Stalks(Texture2D t, int seed, int count, float width, Color color, float reach)
    {
        for (var i = 0; i < count; i++)
        {
            var cx = ((i + 0.5f) * W / count) + ((SkinPainter.Noise(seed, i * 13f, 0f, 1f, 1 << 20) - 0.5f) * (W / count * 0.6f));
            var w = width * (0.8f + (0.4f * SkinPainter.Noise(seed + 1, i * 13f, 0f, 1f, 1 << 20)));
            var top = H * reach;
            var segment = 34f + (10f * SkinPainter.Noise(seed + 2, i * 13f, 0f, 1f, 1 << 20));
            for (var y = 0; y < top; y++)
            {
                var sway = 3f * MathF.Sin((y * 0.012f) + i);
                var node = y % segment;
                var bulge = node < 3f ? 1.5f : 0f;
                for (var dx = -w - bulge; dx <= w + bulge; dx++)
                {
                    var x = (int)(cx + sway + dx);
                    if (x < 0 || x >= W)
                    {
                        continue;
                    }

                    // Rounded: a lit edge on the left, the node rings darker.
                    var across = dx / (w + bulge);
                    var k = 1f + (0.35f * MathF.Max(0f, -across - 0.3f)) - (0.3f * across * across);
                    if (node < 3f)
                    {
                        k *= 0.6f;
                    }

                    Put(t, x, y, color * k);
                }
            }
        }
    }

    private static Texture2D PaintPaperScreen()
    {
        var t = new Texture2D(W, H, "PaperScreen");
        var low = new Color(0.56f, 0.27f, 0.12f);
        var high = new Color(0.38f, 0.14f, 0.18f);
        const float Cell = 56f;
        const float Frame = 2.2f;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Paper glowing with the sun low on the left, fibres in it, a dark lattice over it.
                var glow = 1f - (0.5f * MathF.Min(1f, MathF.Sqrt((x - (W * 0.3f)) * (x - (W * 0.3f)) / (W * W) + ((y - (H * 0.35f)) * (y - (H * 0.35f)) / (H * H)) * 2f)));
                var fibre = SkinPainter.Noise(600, x * 0.4f, y * 3f, 6f, 1 << 20);
                var paper = Color.Lerp(low, high, y / (float)(H - 1)) * (glow * (0.9f + (0.12f * fibre)));
                var lx = (x % Cell) - (Cell / 2f);
                var ly = (y % (Cell * 1.4f)) - (Cell * 0.7f);
                var onFrame = MathF.Abs(lx) > (Cell / 2f) - Frame || MathF.Abs(ly) > (Cell * 0.7f) - Frame;
                Put(t, x, y, onFrame ? new Color(0.13f, 0.07f, 0.04f) : paper);
            }
        }

        return Finish(t);
    }

    private static void Put(Texture2D t, int x, int y, Color c) => t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));

    private static Texture2D Finish(Texture2D t)
    {
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var vx = (x / (float)W) - 0.5f;
                var vy = (y / (float)H) - 0.5f;
                var v = 1f - (0.55f * ((vx * vx * 1.6f) + (vy * vy * 2.2f)));
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, new Color(c.R * v, c.G * v, c.B * v, 1f));
            }
        }

        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }
}

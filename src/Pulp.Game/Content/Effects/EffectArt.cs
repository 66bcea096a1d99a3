/*
 * Keeps colour styles for lettering and a few pictures, each painted when its property is first
 * read and then kept for the life of the process. SoundsAhead reads Frost from deferred work, so
 * that painting can run away from the thread that needs it. The frost goes onto one texture in
 * layers whose order matters: a noisy haze for each pixel, then branching needles from Crystal,
 * then glints placed by what the earlier layers left, and last the Apply call.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The power-ups' and the round banner's pictures, painted once per run.</summary>
internal static class EffectArt
{
    public static readonly LetterStyle Icy = new(new Color(0.45f, 0.75f, 1f), new Color(0.93f, 0.98f, 1f), new Color(0.04f, 0.12f, 0.3f));
    public static readonly LetterStyle Hot = new(new Color(1f, 0.2f, 0.55f), new Color(1f, 0.75f, 0.3f), new Color(0.25f, 0.02f, 0.18f));
    public static readonly LetterStyle Gold = new(new Color(1f, 0.62f, 0.08f), new Color(1f, 0.95f, 0.5f), new Color(0.3f, 0.14f, 0.02f));
    public static readonly LetterStyle Banner = new(new Color(0.9f, 0.9f, 0.9f), Color.White, new Color(0.1f, 0.05f, 0.02f));
    public static readonly LetterStyle Go = new(new Color(0.35f, 0.85f, 0.25f), new Color(0.85f, 1f, 0.5f), new Color(0.04f, 0.18f, 0.02f));

    /// <summary>
    /// A Lazy built from a factory alone runs it once even if two threads ask together; the later
    /// one waits. If the factory throws, the exception is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite> FrostSprite = new(() => Sprite.Create(PaintFrost(), 6f));
    private static readonly Lazy<Sprite> WhiteSprite = new(() => Sprite.Create(Texture2D.Solid(Color.White, "FlashWhite"), 1f));
    private static readonly Lazy<Texture2D> Flake = new(() => TexturePainter.SoftCircle(32, 0.55f));
    private static readonly Lazy<Texture2D> Spark = new(() => TexturePainter.SoftCircle(32, 0.15f));

    /// <summary>Frost creeping in from every edge, clear in the middle; stretched over the view.</summary>
    public static Sprite Frost => FrostSprite.Value;

    /// <summary>One white pixel, tinted by the renderer: the frenzy's flashing veil.</summary>
    public static Sprite White => WhiteSprite.Value;

    public static Texture2D SnowFlake => Flake.Value;

    public static Texture2D FrenzySpark => Spark.Value;

    private static Texture2D PaintFrost()
    {
        const int W = 960;
        const int H = 540;
        const float Reach = 0.17f;
        var t = new Texture2D(W, H, "Frost") { WrapMode = WrapMode.Clamp };
        var aspect = (float)W / H;
        var ice = new Color(0.45f, 0.72f, 1f);
        var rime = new Color(0.88f, 0.96f, 1f);
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Distance to the nearest edge in view heights, rounded off at the corners.
                var u = (x + 0.5f) / W;
                var v = (y + 0.5f) / H;
                var dx = MathF.Min(u, 1f - u) * aspect;
                var dy = MathF.Min(v, 1f - v);
                // The nearer edge dominates, and corners frost over further in: dx = dy = 0.1
                // gives 1.5 / 20 = 0.075, while dy = 0.1 at the middle of a long edge gives about
                // 0.135. The centre gives 0.48, well beyond Reach.
                var d = 1.5f / ((1f / MathF.Max(dx, 1e-4f)) + (1f / MathF.Max(dy, 1e-4f)));
                var broad = SkinPainter.Noise(3, x, y, 60f, W / 60);
                var mid = SkinPainter.Noise(8, x, y, 17f, W / 17);
                var ragged = d + ((broad - 0.5f) * 0.1f) + ((mid - 0.5f) * 0.035f);
                // Coverage is 1 at a distance of zero or less and 0 from Reach on. The next line
                // eases both ends: 0.25 becomes 0.156, 0.5 stays 0.5.
                var k = Math.Clamp(1f - (ragged / Reach), 0f, 1f);
                k = k * k * (3f - (2f * k));
                var a = k * (0.6f + (0.3f * mid));
                var c = Color.Lerp(ice, rime, Math.Clamp((k * 1.3f) - 0.2f + ((mid - 0.5f) * 0.3f), 0f, 1f));
                t.SetPixel(x, y, c.WithAlpha(a * 0.88f));
            }
        }

        // Fern-like crystals reaching in from the edges, fine enough to read as frost, not straw.
        var random = new SeededRandom(17);
        for (var i = 0; i < 90; i++)
        {
            // Needles and glints draw from one seeded sequence, so adding or reordering a draw
            // changes everything painted after it.
            var side = random.Range(0, 4);
            var along = random.Range(0f, 1f);
            var (px, py, nx, ny) = side switch
            {
                0 => (along * W, random.Range(0f, 30f), 0f, 1f),
                1 => (along * W, H - random.Range(0f, 30f), 0f, -1f),
                2 => (random.Range(0f, 30f), along * H, 1f, 0f),
                _ => (W - random.Range(0f, 30f), along * H, -1f, 0f),
            };
            Crystal(t, random, px, py, nx, ny, random.Range(25f, 70f), 2);
        }

        // A glint here and there.
        for (var i = 0; i < 260; i++)
        {
            var x = random.Range(0, W);
            var y = random.Range(0, H);
            // Reads the alpha left by the haze and needles, so it has to come after them; the
            // clear middle gets no glints.
            if (t.GetPixel(x, y).A > 0.35f)
            {
                SkinPainter.Line(t, x, y, x, y, 2.2f, new Color(1f, 1f, 1f, 0.7f));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A needle with side branches, each branch a smaller crystal.</summary>
    private static void Crystal(Texture2D t, SeededRandom random, float x, float y, float nx, float ny, float length, int depth)
    {
        // Each level draws its own turn of up to 0.6 radians, about 34 degrees either way, on top
        // of the heading it was given.
        var turn = random.Range(-0.6f, 0.6f);
        var (s, c) = MathF.SinCos(turn);
        var dirX = (nx * c) - (ny * s);
        var dirY = (nx * s) + (ny * c);
        var ex = x + (dirX * length);
        var ey = y + (dirY * length);
        SkinPainter.Line(t, x, y, ex, ey, depth == 2 ? 1.5f : 1.1f, new Color(1f, 1f, 1f, depth == 2 ? 0.42f : 0.32f));
        // Depth 2 is the main needle and 0 the last twigs, so one crystal is 1 + 3 + 9 = 13 lines.
        if (depth == 0)
        {
            return;
        }

        for (var b = 1; b <= 3; b++)
        {
            var f = 0.25f * b;
            var bx = x + (dirX * length * f);
            var by = y + (dirY * length * f);
            var sign = b % 2 == 0 ? 1f : -1f;

            // Branches leave at about sixty degrees, as ice crystals do.
            var (bs, bc) = MathF.SinCos(sign * 1.05f);
            // Branches shorten towards the tip, to 0.37, 0.29 and 0.21 of this needle: 70 pixels
            // gives about 26, 20 and 15.
            Crystal(t, random, bx, by, (dirX * bc) - (dirY * bs), (dirX * bs) + (dirY * bc), length * (0.45f - (0.08f * b)), depth - 1);
        }
    }
}

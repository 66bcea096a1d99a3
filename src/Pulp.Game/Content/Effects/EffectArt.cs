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

    private static readonly Lazy<Sprite> FreezeWord = new(() => Lettering.Sprite("FREEZE!", 120, Icy, 12f));
    private static readonly Lazy<Sprite> FrenzyWord = new(() => Lettering.Sprite("FRENZY!", 120, Hot, 12f));
    private static readonly Lazy<Sprite> DoubleWord = new(() => Lettering.Sprite("DOUBLE SCORE", 80, Gold));
    private static readonly Lazy<Sprite> SixtyWord = new(() => Lettering.Sprite("60", 120, Banner));
    private static readonly Lazy<Sprite> NinetyWord = new(() => Lettering.Sprite("90", 120, Banner));
    private static readonly Lazy<Sprite> SecondsWord = new(() => Lettering.Sprite("SECONDS", 120, Banner));
    private static readonly Lazy<Sprite> GoWord = new(() => Lettering.Sprite("GO!", 160, Go));
    private static readonly Lazy<Sprite> FrostSprite = new(() => Sprite.Create(PaintFrost(), 4f));
    private static readonly Lazy<Sprite> WhiteSprite = new(() => Sprite.Create(Texture2D.Solid(Color.White, "FlashWhite"), 1f));
    private static readonly Lazy<Texture2D> Flake = new(() => TexturePainter.SoftCircle(32, 0.55f));
    private static readonly Lazy<Texture2D> Spark = new(() => TexturePainter.SoftCircle(32, 0.15f));

    public static Sprite Freeze => FreezeWord.Value;

    public static Sprite Frenzy => FrenzyWord.Value;

    public static Sprite DoubleScore => DoubleWord.Value;

    public static Sprite Sixty => SixtyWord.Value;

    public static Sprite Ninety => NinetyWord.Value;

    public static Sprite Seconds => SecondsWord.Value;

    public static Sprite GoText => GoWord.Value;

    /// <summary>Frost creeping in from every edge, clear in the middle; stretched over the view.</summary>
    public static Sprite Frost => FrostSprite.Value;

    /// <summary>One white pixel, tinted by the renderer: the frenzy's flashing veil.</summary>
    public static Sprite White => WhiteSprite.Value;

    public static Texture2D SnowFlake => Flake.Value;

    public static Texture2D FrenzySpark => Spark.Value;

    private static Texture2D PaintFrost()
    {
        const int W = 640;
        const int H = 360;
        const float Reach = 0.2f;
        var t = new Texture2D(W, H, "Frost") { WrapMode = WrapMode.Clamp };
        var aspect = (float)W / H;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // Distance to the nearest edge in view heights, softened at the corners.
                var u = (x + 0.5f) / W;
                var v = (y + 0.5f) / H;
                var dx = MathF.Min(u, 1f - u) * aspect;
                var dy = MathF.Min(v, 1f - v);
                var d = 1f / ((1f / MathF.Max(dx, 1e-4f)) + (1f / MathF.Max(dy, 1e-4f))) * 1.6f;
                var n = SkinPainter.Noise(3, x, y, 22f, W / 22);
                var fine = SkinPainter.Noise(8, x, y, 5f, W / 5);
                var k = Math.Clamp(1f - ((d + ((n - 0.5f) * 0.09f)) / Reach), 0f, 1f);
                k = k * k * (3f - (2f * k));
                var a = k * (0.55f + (0.35f * fine));
                var c = Color.Lerp(new Color(0.55f, 0.8f, 1f), new Color(0.95f, 0.99f, 1f), Math.Clamp((k * 1.2f) + ((fine - 0.5f) * 0.4f), 0f, 1f));
                t.SetPixel(x, y, c.WithAlpha(a * 0.9f));
            }
        }

        // Crystal needles growing inward from the edges.
        var random = new SeededRandom(17);
        for (var i = 0; i < 140; i++)
        {
            var side = random.Range(0, 4);
            var along = random.Range(0f, 1f);
            var (px, py, nx, ny) = side switch
            {
                0 => (along * W, 0f, 0f, 1f),
                1 => (along * W, (float)H, 0f, -1f),
                2 => (0f, along * H, 1f, 0f),
                _ => ((float)W, along * H, -1f, 0f),
            };
            var length = random.Range(18f, 70f);
            var turn = random.Range(-0.7f, 0.7f);
            var (s, c) = MathF.SinCos(turn);
            var dirX = (nx * c) - (ny * s);
            var dirY = (nx * s) + (ny * c);
            var ex = px + (dirX * length);
            var ey = py + (dirY * length);
            SkinPainter.Line(t, px, py, ex, ey, 1.6f, new Color(1f, 1f, 1f, 0.55f));

            // Two short barbs off each needle.
            for (var b = 1; b <= 2; b++)
            {
                var f = 0.35f * b;
                var bx = px + (dirX * length * f);
                var by = py + (dirY * length * f);
                var sign = b == 1 ? 1f : -1f;
                SkinPainter.Line(t, bx, by, bx + ((dirX - (sign * dirY)) * length * 0.22f), by + ((dirY + (sign * dirX)) * length * 0.22f), 1.2f, new Color(1f, 1f, 1f, 0.45f));
            }
        }

        t.Apply();
        return t;
    }
}

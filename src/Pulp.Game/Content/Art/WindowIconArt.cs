/*
 * Builds a texture for each entry in Sizes, working out every pixel from plain geometry around the
 * icon's centre. Create averages a grid of samples per pixel and sends each one to Shade, which
 * tests the blade stroke first, then maps the point back onto the uncut disc and asks Face for its
 * colour. Face relies on IsSeed for the seeds, and Over lays the stroke's glow on the fruit.
 * Colours pass between these methods as straight-alpha Vector4 values, and lengths are fractions
 * of the icon's width.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The window's icon: the cut face of a watermelon split by a white blade stroke. Drawn as
/// shapes in a unit square and supersampled, so the small sizes stay clean instead of shrunk.
/// </summary>
public static class WindowIconArt
{
    /// <summary>The sizes window systems pick from: taskbars, title bars and switchers.</summary>
    public static IReadOnlyList<int> Sizes { get; } = [16, 24, 32, 48, 64, 128, 256];

    private const float Radius = 0.40f;
    private const float RindWidth = 0.075f;
    private const float PithWidth = 0.03f;
    private const float Gap = 0.07f;
    private const float Slide = 0.025f;

    /// <summary>
    /// Unit vectors down the cut and at right angles to it, so dot products with them give true
    /// distances. Across reads Along, and static fields initialise in textual order, so Along has
    /// to stay first.
    /// </summary>
    private static readonly Vector2 Along = Vector2.Normalize(new Vector2(1f, 0.8f));
    private static readonly Vector2 Across = new(-Along.Y, Along.X);

    private static readonly Vector4 Outline = new(0.07f, 0.10f, 0.07f, 1f);
    private static readonly Vector4 Rind = new(0.13f, 0.48f, 0.17f, 1f);
    private static readonly Vector4 RindLight = new(0.30f, 0.66f, 0.26f, 1f);
    private static readonly Vector4 Pith = new(0.88f, 0.96f, 0.76f, 1f);
    private static readonly Vector4 FleshCentre = new(0.98f, 0.26f, 0.30f, 1f);
    private static readonly Vector4 FleshEdge = new(0.86f, 0.12f, 0.20f, 1f);
    private static readonly Vector4 Seed = new(0.10f, 0.06f, 0.06f, 1f);
    private static readonly Vector4 Blade = new(1f, 1f, 1f, 1f);
    private static readonly Vector4 Glow = new(0.70f, 0.88f, 1f, 1f);

    public static IReadOnlyList<Texture2D> CreateAll()
    {
        var icons = new Texture2D[Sizes.Count];
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i] = Create(Sizes[i]);
        }

        return icons;
    }

    public static Texture2D Create(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var texture = new Texture2D(size, size, $"WindowIcon{size}");

        // Lines need to stay at least about a pixel wide, whatever the size.
        var pixel = 1f / size;
        // The two limits cross at 50 pixels: a 16-pixel icon gets 0.9 / 16 = 0.056, while 64 and
        // up get the fixed 0.018.
        var outline = MathF.Max(0.018f, pixel * 0.9f);
        var samples = size <= 64 ? 4 : 2;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / samples)) * pixel, (y + ((sy + 0.5f) / samples)) * pixel) - new Vector2(0.5f);
                        var c = Shade(p, outline, pixel, size >= 24);
                        // Colour is weighted by alpha before summing and divided by it afterwards,
                        // so empty samples don't darken the edge. With 8 of 16 samples white and
                        // the rest clear, the pixel comes out pure white at alpha 0.5.
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                sum /= samples * samples;
                var a = sum.W;
                texture.SetPixel(x, y, a <= 0f ? Color.Clear : new Color(sum.X / a, sum.Y / a, sum.Z / a, a));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>The colour at point p (centre 0, y up), straight alpha.</summary>
    private static Vector4 Shade(Vector2 p, float outline, float pixel, bool seeds)
    {
        var along = Vector2.Dot(p, Along);
        var across = Vector2.Dot(p, Across);

        // The blade stroke lies over both halves, tapering to points at its ends.
        var reach = Radius + 0.08f;
        // Falls from 1 at the middle to 0 at reach: halfway along it is 1 - 0.25 = 0.75. At 0 both
        // core and halo are 0, so neither test below passes and the glow's division by halo - core
        // is not reached.
        var taper = 1f - MathF.Pow(MathF.Min(1f, MathF.Abs(along) / reach), 2f);
        var core = MathF.Max(0.012f, pixel * 0.6f) * taper;
        var halo = core * 2.6f;
        var blade = MathF.Abs(across) < core ? Blade : Vector4.Zero;
        if (blade.W == 0f && MathF.Abs(across) < halo)
        {
            blade = Glow with { W = 0.75f * (1f - (MathF.Abs(across) - core) / (halo - core)) };
        }

        if (blade.W >= 1f)
        {
            return blade;
        }

        // Each half is the disc's part on its own side of the cut, pushed apart and sliding along the cut.
        var side = across >= 0f ? 1f : -1f;
        // Undoes the half's shift, so both halves are tested against one disc centred on 0. As a
        // result inner equals |across| - 0.035, which is negative in the gap and leaves it empty.
        // The shift is about 0.043 long; at 16 pixels, 0.40 + 0.056 + 0.043 = 0.499 only just fits
        // the half-width of 0.5, so a larger Radius, Gap or Slide can clip the icon.
        var q = p - (Across * (side * Gap * 0.5f)) + (Along * (side * Slide));
        var inner = side * Vector2.Dot(q, Across);
        var r = q.Length();
        var fruit = Vector4.Zero;
        if (inner >= 0f && r < Radius + outline)
        {
            fruit = inner < outline || r >= Radius ? Outline : Face(q, r, seeds);
        }

        return Over(blade, fruit);
    }

    private static Vector4 Face(Vector2 q, float r, bool seeds)
    {
        // The bands run inwards from the rim: rind down to r = 0.325, pith down to 0.295, then
        // flesh. The order of the tests matters, as each relies on the one before having returned.
        if (r >= Radius - RindWidth)
        {
            // Light from the upper left.
            var lit = Math.Clamp(Vector2.Dot(Vector2.Normalize(q), Vector2.Normalize(new Vector2(-1f, 1f))), 0f, 1f);
            return Vector4.Lerp(Rind, RindLight, lit * lit);
        }

        if (r >= Radius - RindWidth - PithWidth)
        {
            return Pith;
        }

        if (seeds && IsSeed(q))
        {
            return Seed;
        }

        return Vector4.Lerp(FleshCentre, FleshEdge, r / (Radius - RindWidth - PithWidth));
    }

    private static bool IsSeed(Vector2 q)
    {
        const int count = 7;
        const float ring = 0.19f;
        var angle = MathF.Atan2(q.Y, q.X);
        var step = MathF.Tau / count;
        // Snaps the angle to the closest seed, which sit at half steps: 25.7°, 77.1° and so on. An
        // angle of 60° gives (60 - 25.7) / 51.4 = 0.67, rounds to 1 and lands on 77.1°. Only that
        // seed's ellipse then needs testing.
        var nearest = MathF.Round((angle - (step * 0.5f)) / step) * step + (step * 0.5f);
        var centre = new Vector2(MathF.Cos(nearest), MathF.Sin(nearest)) * ring;
        var radial = new Vector2(MathF.Cos(nearest), MathF.Sin(nearest));
        var d = q - centre;
        var alongSeed = Vector2.Dot(d, radial) / 0.040f;
        var acrossSeed = Vector2.Dot(d, new Vector2(-radial.Y, radial.X)) / 0.022f;
        return (alongSeed * alongSeed) + (acrossSeed * acrossSeed) < 1f;
    }

    private static Vector4 Over(Vector4 top, Vector4 bottom)
    {
        var a = top.W + (bottom.W * (1f - top.W));
        if (a <= 0f)
        {
            return Vector4.Zero;
        }

        var rgb = ((new Vector3(top.X, top.Y, top.Z) * top.W) + (new Vector3(bottom.X, bottom.Y, bottom.Z) * bottom.W * (1f - top.W))) / a;
        return new Vector4(rgb, a);
    }
}

namespace Pulp.Game;

/// <summary>How much the showcase puts on screen at once; the bench turns it up.</summary>
public sealed record ShowcaseLoad(int Spheres, int Sprites, int Particles)
{
    public static ShowcaseLoad Default { get; } = new(24, 8, 400);

    /// <summary>The drawing benchmark: 200 lit spheres, 50 sprites, 2,000 particles.</summary>
    public static ShowcaseLoad Stress { get; } = new(200, 50, 2000);
}

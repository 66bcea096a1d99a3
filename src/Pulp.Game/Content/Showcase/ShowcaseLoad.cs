namespace Pulp.Game;

/// <summary>How much the showcase puts on screen at once; the bench turns it up.</summary>
/// <param name="Trails">How many of the balls leave a trail.</param>
public sealed record ShowcaseLoad(int Spheres, int Sprites, int Particles, int Trails)
{
    public static ShowcaseLoad Default { get; } = new(24, 8, 400, 24);

    /// <summary>The drawing benchmark: 200 lit spheres, 50 sprites, 2,000 particles, and 50 of the balls with trails.</summary>
    public static ShowcaseLoad Stress { get; } = new(200, 50, 2000, 50);
}

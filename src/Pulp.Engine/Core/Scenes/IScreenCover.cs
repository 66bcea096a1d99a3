namespace Pulp.Engine;

/// <summary>
/// The cover that hides the screen while one scene gives way to the next, registered in
/// <see cref="World.Services"/> by whoever draws it. A frame that ends with it up shows no play,
/// so the frame driver counts what it allocates as loading rather than as play.
/// </summary>
public interface IScreenCover
{
    /// <summary>Whether the cover hides the screen right now.</summary>
    bool IsCovering { get; }
}

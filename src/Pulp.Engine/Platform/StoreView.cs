namespace Pulp.Engine;

/// <summary>
/// The desktop's stand-in for a native store page: it hands the store link to the run's link
/// opener (so to the browser) and reports itself closed once the browser has it.
/// </summary>
public sealed class StoreView(World world)
{
    private readonly World _world = world ?? throw new ArgumentNullException(nameof(world));

    /// <summary>Called when the store view is done with a link.</summary>
    public event Action? Closed;

    public void OpenInAppStore(string link)
    {
        Links.Open(_world, link);
        Closed?.Invoke();
    }
}

using System.Collections.Concurrent;

namespace Pulp.Engine;

/// <summary>
/// Links that could not be opened (no opener, no browser, the browser said no), reported from any
/// thread and taken on the main thread, so the game can say so on screen and offer the link another way.
/// </summary>
public sealed class LinkFailures
{
    private readonly ConcurrentQueue<string> _failed = new();

    public static LinkFailures Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(0, static _ => new LinkFailures());
    }

    /// <summary>Any thread.</summary>
    public void Report(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _failed.Enqueue(link);
    }

    public bool TryTake(out string link) => _failed.TryDequeue(out link!);
}

namespace Pulp.Engine;

/// <summary>
/// How long to wait before the next try after failures in a row: doubling from <see cref="First"/>
/// up to <see cref="Longest"/>, each wait drawn between its half and its whole, so many players
/// whose server came back do not all knock at the same instant. A server's Retry-After is a floor.
/// </summary>
public sealed record RetryBackoff(TimeSpan First, TimeSpan Longest)
{
    public static readonly RetryBackoff Default = new(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(5));

    /// <summary>The wait after <paramref name="failures"/> failures in a row (1 for the first).</summary>
    public TimeSpan Next(int failures, TimeSpan? retryAfter, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var doublings = Math.Clamp(failures - 1, 0, 30);
        var whole = Math.Min(Longest.TotalMilliseconds, First.TotalMilliseconds * Math.Pow(2, doublings));
        var wait = TimeSpan.FromMilliseconds((whole * 0.5) + (random.NextDouble() * whole * 0.5));
        if (retryAfter is { } floor && floor > wait)
        {
            // The server said when; it is kept to an hour, whatever it says.
            wait = floor < TimeSpan.FromHours(1) ? floor : TimeSpan.FromHours(1);
        }

        return wait;
    }
}

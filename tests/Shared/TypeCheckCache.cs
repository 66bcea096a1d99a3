namespace Pulp.Tests;

/// <summary>
/// The runtime's type-check cache (the table of type pairs a cast or an <c>is</c> in shared generic
/// code looks up, such as <c>GetComponent&lt;T&gt;</c>) is one table for the whole process. It
/// doubles, up to 4,096 pairs, when an insert finds its slots taken, and the thread that inserts
/// allocates the new table (24,624 B at 1,024 pairs, 98,352 B at 4,096); the new table starts
/// empty, so every thread's casts miss and insert again. With tests in parallel, another test's
/// new pairs can fill the table while a measured round re-inserts its own, and the round's thread
/// then pays for the growth. Filled to its cap before measuring, the table only replaces pairs
/// from then on and never allocates again.
/// </summary>
internal static class TypeCheckCache
{
    // Eight times the cap: the table reaches it long before (about 2,300 new pairs from empty).
    private const int Pairs = 8 * 4096;

    private static readonly Type[] Types = [.. typeof(object).Assembly.GetTypes().Where(static t => !t.ContainsGenericParameters)];
    private static readonly Type[] Interfaces = [.. Types.Where(static t => t.IsInterface)];

    /// <summary>Grows the table to its cap with pairs no game code asks about (a few milliseconds).</summary>
    public static void Fill()
    {
        var made = 0;
        foreach (var target in Interfaces)
        {
            foreach (var source in Types)
            {
                _ = target.IsAssignableFrom(source);
                if (++made == Pairs)
                {
                    return;
                }
            }
        }
    }
}

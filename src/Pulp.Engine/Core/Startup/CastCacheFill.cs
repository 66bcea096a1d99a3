using System.Diagnostics.CodeAnalysis;

namespace Pulp.Engine;

/// <summary>
/// The runtime keeps one table of type pairs for the casts of shared generic code (a
/// <c>GetComponent&lt;T&gt;</c>, an <c>is</c>). It doubles, up to 4,096 pairs, when an insert finds no
/// room, and the thread that inserts allocates the new table: 24 KB, 49 KB, 98 KB, at whatever
/// cast of play first finds it full. Filled to its cap at the start with pairs the game never
/// asks about, it only replaces pairs from then on and never allocates again.
/// </summary>
internal static class CastCacheFill
{
    // Eight times the cap: the table reaches it long before (about 2,300 new pairs from empty).
    private const int Pairs = 8 * 4096;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Any types the library kept will do; none is used.")]
    public static void Run()
    {
        var types = typeof(object).Assembly.GetTypes();
        var made = 0;
        foreach (var target in types)
        {
            if (!target.IsInterface || target.ContainsGenericParameters)
            {
                continue;
            }

            foreach (var source in types)
            {
                if (source.ContainsGenericParameters)
                {
                    continue;
                }

                _ = target.IsAssignableFrom(source);
                if (++made == Pairs)
                {
                    return;
                }
            }
        }
    }
}

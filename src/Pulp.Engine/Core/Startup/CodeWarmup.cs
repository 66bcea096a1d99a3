using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pulp.Engine;

/// <summary>
/// Compiles the methods of chosen types ahead of their first call, on a worker thread, so the
/// first cut of a kind does not stall a frame on the JIT, and runs their static initialisers, so
/// the first read of a static field in play allocates nothing. Nothing to compile in a natively
/// compiled program. Only code and static fields are prepared; no game state is touched off the
/// main thread.
/// </summary>
public static class CodeWarmup
{
    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly ConcurrentDictionary<Type, Task> Prepared = new();

    /// <summary>Queues the type's methods for compilation; each type once a run.</summary>
    public static Task Prepare([DynamicallyAccessedMembers(Methods)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return Task.CompletedTask;
        }

        if (Prepared.TryGetValue(type, out var task))
        {
            return task;
        }

        task = LoadingWork.Run(() => PrepareNow(type));
        return Prepared.GetOrAdd(type, task);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2059", Justification = "The types prepared are in use, so their static constructors are kept.")]
    private static void PrepareNow([DynamicallyAccessedMembers(Methods)] Type type)
    {
        // Its static fields too: their first read in play would make them (a cached callback, a table).
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        foreach (var method in type.GetMethods(Declared))
        {
            if (method.IsAbstract || method.ContainsGenericParameters)
            {
                continue;
            }

            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
    }
}

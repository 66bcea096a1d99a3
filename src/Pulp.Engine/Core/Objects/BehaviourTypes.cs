using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Pulp.Engine;

/// <summary>
/// What the engine reads from a behaviour's type: the frame callbacks it overrides and its
/// methods by name for delayed calls. Looked up once per type; the annotation on
/// <see cref="Behaviour"/> keeps those methods in a trimmed or natively compiled program.
/// </summary>
internal static class BehaviourTypes
{
    private static readonly ConcurrentDictionary<Type, Behaviour.Overrides> OverrideCache = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    public static Behaviour.Overrides OverridesOf([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type)
    {
        if (!OverrideCache.TryGetValue(type, out var result))
        {
            result = Behaviour.Overrides.None;
            if (IsOverridden(type, nameof(Behaviour.Update)))
            {
                result |= Behaviour.Overrides.Update;
            }

            if (IsOverridden(type, nameof(Behaviour.FixedUpdate)))
            {
                result |= Behaviour.Overrides.FixedUpdate;
            }

            OverrideCache[type] = result;
        }

        return result;
    }

    /// <summary>The parameterless void method of that name, private ones of base types included.</summary>
    public static MethodInfo? MethodOf([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type, string name)
    {
        if (!MethodCache.TryGetValue((type, name), out var method))
        {
            method = FindMethod(type, name);
            MethodCache[(type, name)] = method;
        }

        return method;
    }

    /// <summary>Compiles the behaviour's methods ahead of their first call.</summary>
    public static void PrepareCode(Behaviour behaviour) => CodeWarmup.Prepare(behaviour.GetType());

    private static bool IsOverridden([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    // Every type on the walk up to Behaviour derives from it, so it keeps its methods as well.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Types from the behaviour up to Behaviour inherit its annotation.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Types from the behaviour up to Behaviour inherit its annotation.")]
    private static MethodInfo? FindMethod([DynamicallyAccessedMembers(Behaviour.Reflected)] Type type, string name)
    {
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.ReturnType == typeof(void))
            {
                return m;
            }
        }

        return null;
    }
}

namespace Pulp.Engine;

/// <summary>
/// The runtime's own first-time work that the engine's frame would otherwise do in play: a list's
/// Remove or IndexOf asks for the element type's default comparer, which the runtime builds (and
/// allocates) on first use, and so does a sort of keys with items. Done once, when the first world
/// is made.
/// </summary>
internal static class RuntimeWarmup
{
    private static bool _done;

    public static void Run()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        _ = EqualityComparer<Transform>.Default;
        _ = EqualityComparer<SceneObject>.Default;
        _ = EqualityComparer<Component>.Default;
        _ = EqualityComparer<Behaviour>.Default;
        _ = EqualityComparer<Canvas>.Default;
        _ = EqualityComparer<Collider>.Default;
        _ = EqualityComparer<Rigidbody>.Default;
        _ = EqualityComparer<Renderer>.Default;
        _ = EqualityComparer<Text>.Default;
        _ = EventArgs.Empty;

        // Sorting keys with their indices makes a sorter per key type the first time.
        Array.Sort(new float[2], new int[2]);
        Array.Sort(new double[2], new int[2]);
        Array.Sort(new long[2], new int[2]);

        CastCacheFill.Run();

        // Physics code first run by a trigger or a box in play: the blade's first touch, the
        // first fruit through the miss boundary.
        CodeWarmup.Prepare(typeof(TriggerPairs));
        CodeWarmup.Prepare(typeof(ShapeMath));
        CodeWarmup.Prepare(typeof(PhysicsWorld));
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A component that exists once for each world's run and survives scene loads, created on first
/// request. Callers ask <see cref="Of"/> each time rather than keeping the result.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    /// <summary>The single instance of a world, made when none exists; none once it has been destroyed.</summary>
    public static T? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var run = world.Services.GetOrAdd(0, static _ => new RunState());
        if (run.applicationIsQuitting)
        {
            return null;
        }

        if (run.instance is null)
        {
            run.instance = world.FindObjectOfType<T>();
            run.found.Clear();
            world.FindObjectsOfType(run.found);
            var count = run.found.Count;
            run.found.Clear();
            if (count < 2 && run.instance is null)
            {
                var obj = world.CreateObject("(singleton) " + typeof(T).Name);
                run.instance = obj.AddComponent<T>();
                world.DontDestroyOnLoad(obj);
            }
        }

        return run.instance;
    }

    protected override void OnDestroy()
    {
        // Only the instance itself going (the run ending) switches the lookup off; a stray copy does not.
        if (World.Services.Get<RunState>() is { } run && run.instance == this)
        {
            run.applicationIsQuitting = true;
        }
    }

    /// <summary>The instance of one world: each world's frames run on one thread at a time, so no lock.</summary>
    private sealed class RunState
    {
        public readonly List<T> found = [];
        public T? instance;
        public bool applicationIsQuitting;
    }
}

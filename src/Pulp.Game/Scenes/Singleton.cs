using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A component that exists once for the whole run and survives scene loads, created on first
/// request. Callers ask <see cref="Instance"/> each time rather than keeping the result.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static readonly List<T> Found = [];
    private static T? _instance;
    private static bool applicationIsQuitting;
    private static World? run;

    /// <summary>The single instance, made when none exists; none once it has been destroyed.</summary>
    public static T? Instance
    {
        get
        {
            var world = SceneRun.World;
            if (world is null)
            {
                return null;
            }

            lock (_lock)
            {
                if (run != world)
                {
                    run = world;
                    _instance = null;
                    applicationIsQuitting = false;
                }

                if (applicationIsQuitting)
                {
                    return null;
                }

                if (_instance is null)
                {
                    _instance = world.FindObjectOfType<T>();
                    Found.Clear();
                    world.FindObjectsOfType(Found);
                    var count = Found.Count;
                    Found.Clear();
                    if (count < 2 && _instance is null)
                    {
                        var obj = world.CreateObject("(singleton) " + typeof(T).Name);
                        _instance = obj.AddComponent<T>();
                        world.DontDestroyOnLoad(obj);
                    }
                }

                return _instance;
            }
        }
    }

    protected override void OnDestroy()
    {
        // Only the instance itself going (the run ending) switches the lookup off; a stray copy does not.
        lock (_lock)
        {
            if (_instance == this)
            {
                applicationIsQuitting = true;
            }
        }
    }
}

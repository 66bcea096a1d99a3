namespace Pulp.Engine;

/// <summary>
/// Work for worker threads that can wait until the first frame is on screen, such as pictures
/// needed only later, painted ahead. A window host holds it back while the window opens (the
/// cores are busy with the start then) and lets it go after its first present; without a hold
/// it starts at once.
/// </summary>
public sealed class DeferredWork
{
    private readonly List<Action> _held = [];
    private readonly Lock _gate = new();
    private bool _holding;

    public static DeferredWork Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(0, static _ => new DeferredWork());
    }

    /// <summary>Whether work is being held back.</summary>
    public bool Holding
    {
        get
        {
            lock (_gate)
            {
                return _holding;
            }
        }
    }

    /// <summary>How much work waits for the release, none of it handed to a thread yet.</summary>
    internal int HeldCount
    {
        get
        {
            lock (_gate)
            {
                return _held.Count;
            }
        }
    }

    /// <summary>Holds work started from now on until <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (_gate)
        {
            _holding = true;
        }
    }

    /// <summary>Starts <paramref name="work"/> on a worker thread now, or at the release while held.</summary>
    public void Start(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (_holding)
            {
                _held.Add(work);
                return;
            }
        }

        LoadingWork.Run(work);
    }

    /// <summary>Starts what was held, in the order given, and everything after at once.</summary>
    public void Release()
    {
        Action[] held;
        lock (_gate)
        {
            _holding = false;
            held = [.. _held];
            _held.Clear();
        }

        foreach (var work in held)
        {
            LoadingWork.Run(work);
        }
    }
}

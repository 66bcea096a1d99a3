namespace Pulp.Engine;

/// <summary>
/// Remembers which collider pairs touched in the last step, queues the pairs that start to touch,
/// and reports them after the step. A pair is keyed by both colliders and by how often each was
/// disabled, so a pair broken by a deactivation is new again after the reactivation.
/// </summary>
internal sealed class TriggerPairs
{
    private readonly World _world;
    private readonly List<Entry> _entries = new(64);
    private readonly List<Behaviour> _receivers = new(16);
    private HashSet<Key> _previous = new(256);
    private HashSet<Key> _current = new(256);

    public TriggerPairs(World world)
    {
        _world = world;

        // The key's hash asks for the default comparers of its fields; made here, not at the first touch in play.
        _current.Add(default);
        _current.Clear();
    }

    public void BeginStep() => _current.Clear();

    public void Touching(Collider a, Collider b)
    {
        if (a.Serial > b.Serial)
        {
            (a, b) = (b, a);
        }

        var key = new Key(a.Serial, b.Serial, a.Epoch, b.Epoch);
        if (_current.Add(key) && !_previous.Contains(key))
        {
            _entries.Add(new Entry(a, b, a.Epoch, b.Epoch));
        }
    }

    public void EndStep() => (_previous, _current) = (_current, _previous);

    /// <summary>Reports the queued entries in collider creation order.</summary>
    public void Dispatch()
    {
        if (_entries.Count == 0)
        {
            return;
        }

        SortEntries();
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];

            // Skipped when a side was switched off by an earlier report of this step.
            if (!Live(e.A, e.EpochA) || !Live(e.B, e.EpochB))
            {
                continue;
            }

            Deliver(e.A, e.B);
            if (Live(e.B, e.EpochB))
            {
                Deliver(e.B, e.A);
            }
        }

        _entries.Clear();
    }

    private static bool Live(Collider c, int epoch) => c.Slot >= 0 && c.Epoch == epoch;

    /// <summary>Tells every behaviour on <paramref name="own"/>'s object, and on its body's object, about <paramref name="other"/>.</summary>
    private void Deliver(Collider own, Collider other)
    {
        var obj = own.SceneObject;
        var bodyObj = own.AttachedRigidbody?.SceneObject;
        _receivers.Clear();
        Collect(obj);
        if (bodyObj is not null && bodyObj != obj)
        {
            Collect(bodyObj);
        }

        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            _world.Guard(b, other, Callbacks.OnTriggerEnter);
        }

        _receivers.Clear();
    }

    private void Collect(SceneObject obj)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b and not Collider && !b.IsDestroyed)
            {
                _receivers.Add(b);
            }
        }
    }

    private void SortEntries()
    {
        for (var i = 1; i < _entries.Count; i++)
        {
            var v = _entries[i];
            var j = i - 1;
            while (j >= 0 && Before(v, _entries[j]))
            {
                _entries[j + 1] = _entries[j];
                j--;
            }

            _entries[j + 1] = v;
        }
    }

    private static bool Before(Entry x, Entry y) =>
        x.A.Serial < y.A.Serial || (x.A.Serial == y.A.Serial && x.B.Serial < y.B.Serial);

    private readonly record struct Key(long A, long B, int EpochA, int EpochB);

    private readonly record struct Entry(Collider A, Collider B, int EpochA, int EpochB);
}

/*
 * Keeps delayed calls in one list, each bound to a delegate that Resolve looks up once and caches
 * on the behaviour. RunDue walks the list in scheduling order and runs what has come due. Calls
 * end by being marked dead in Kill, and the list shrinks only after a pass, so indexes hold while
 * callbacks schedule or cancel. Each owner's InvokeCount follows its live calls: Schedule raises
 * it and Kill lowers it.
 */
namespace Pulp.Engine;

/// <summary>
/// Delayed and repeating calls addressed by method name, on game time. Names resolve once
/// per type and once per behaviour; a name the behaviour lacks fails when it is scheduled.
/// </summary>
internal sealed class Invokes
{
    // Made with the world: a static one would be made at the first clean-up, in play.
    private readonly Predicate<Call> _isDead = static c => c.Dead;

    private readonly World _world;
    private readonly List<Call> _calls = new(128);
    private bool _anyDead;

    public Invokes(World world) => _world = world;

    /// <summary>
    /// Includes dead calls until the next pass removes them.
    /// </summary>
    public int Count => _calls.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float period)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (owner.IsDestroyed)
        {
            return;
        }

        // Resolved before anything is added, so a missing method throws and leaves the list and
        // InvokeCount unchanged.
        var action = Resolve(owner, methodName);
        _calls.Add(new Call
        {
            Owner = owner,
            Name = methodName,
            Action = action,
            Due = _world.Time.GameTime + Math.Max(0f, delay),
            Period = period,
        });
        owner.InvokeCount++;
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        // Spares owners without live calls a scan of the whole list.
        if (owner.InvokeCount == 0)
        {
            return;
        }

        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (var i = 0; i < span.Length; i++)
        {
            ref var call = ref span[i];
            if (!call.Dead && call.Owner == owner && (methodName is null || call.Name == methodName))
            {
                Kill(ref call);
            }
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        if (owner.InvokeCount == 0)
        {
            return false;
        }

        foreach (var call in _calls)
        {
            if (!call.Dead && call.Owner == owner && (methodName is null || call.Name == methodName))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs the calls that are due; calls scheduled during the pass wait for the next one.</summary>
    public void RunDue()
    {
        var now = _world.Time.GameTime;

        // Calls scheduled during the pass are appended past this count; dead ones are removed only after it.
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            // Taken anew for each call, because an action that schedules may grow the list and
            // move its storage.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
            ref var call = ref span[i];
            if (call.Dead || call.Due > now)
            {
                continue;
            }

            // Copied out before Kill clears them; the ref must not be used once the action has
            // run.
            var action = call.Action;
            var owner = call.Owner!;
            var name = call.Name;
            if (call.Period > 0f)
            {
                // Steps from the due time, not from now, so lateness does not add up. With period
                // 1 and due 10, a pass at 12.5 runs it once and sets 11; later passes catch up one
                // run each.
                call.Due += call.Period;
            }
            else
            {
                // Ended before it runs, so the method sees itself as no longer pending and may
                // schedule itself again.
                Kill(ref call);
            }

            try
            {
                action();
            }
            catch (Exception ex) when (!_world.RethrowCallbackErrors)
            {
                _world.Log.Error($"Delayed call {owner.GetType().Name}.{name} on '{owner.Name}' failed: {ex}");
            }
        }

        if (_anyDead)
        {
            _calls.RemoveAll(_isDead);
            _anyDead = false;
        }
    }

    private void Kill(ref Call call)
    {
        call.Dead = true;
        call.Owner!.InvokeCount--;
        // Drops the references so a dead entry does not keep the behaviour alive.
        call.Owner = null;
        call.Action = null!;
        _anyDead = true;
    }

    internal static Action Resolve(Behaviour owner, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        owner.InvokeTargets ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (owner.InvokeTargets.TryGetValue(methodName, out var cached))
        {
            return cached;
        }

        var type = owner.GetType();
        var method = BehaviourTypes.MethodOf(type, methodName);
        if (method is null)
        {
            throw new MissingMethodException($"{type.Name} on '{owner.Name}' has no parameterless method named '{methodName}' to call.");
        }

        // Bound to this owner, hence cached per behaviour and not per type.
        var action = method.CreateDelegate<Action>(owner);
        owner.InvokeTargets[methodName] = action;
        return action;
    }

    private struct Call
    {
        public Behaviour? Owner;
        public string Name;
        public Action Action;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Period;
        public bool Dead;
    }
}

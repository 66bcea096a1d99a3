namespace Pulp.Engine;

internal enum WaitKind : byte
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Routine,
}

/// <summary>
/// What a routine waits for before it resumes. <c>default</c> is the next frame.
/// A struct, so yielding never allocates.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float duration, RoutineHandle routine)
    {
        Kind = kind;
        Duration = duration;
        Awaited = routine;
    }

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal RoutineHandle Awaited { get; }

    /// <summary>Resume in the next frame, even while the time scale is 0.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume at the first routine pass after the end of this frame's drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, default);

    /// <summary>Resume once this many seconds of game time have passed.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, default);

    /// <summary>Resume once the given routine has finished.</summary>
    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, 0f, routine);
}

/// <summary>A started routine. The generation keeps a stale handle from touching a reused slot.</summary>
public readonly record struct RoutineHandle(int Index, int Generation)
{
    /// <summary>True for a handle that came from StartRoutine (it may have finished since).</summary>
    public bool IsValid => Generation > 0;
}

/// <summary>
/// Timed routines of one world, in pooled slots. Those due in the same pass resume in the order
/// they were started, never in the order of the slots they happen to hold: slots are reused as
/// routines end, so that order would hang on everything the world ran before (a round played
/// after another would draw its random numbers in another order than the same round alone).
/// </summary>
internal sealed class Routines
{
    private readonly World _world;
    // Room for a busy scene from the start, so play does not grow the arrays mid-round.
    private Slot[] _slots = new Slot[256];
    private readonly Stack<int> _free = new(256);

    // The live routines' handles in the order they were started; ended ones are dropped after a pass.
    private RoutineHandle[] _order = new RoutineHandle[256];
    private int _orderCount;
    private int _count;
    private long _pass = 1;

    public Routines(World world) => _world = world;

    public int ActiveCount { get; private set; }

    public RoutineHandle Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a routine on '{owner.Name}': the object is inactive.");
        }

        int index;
        if (_free.Count > 0)
        {
            index = _free.Pop();
        }
        else
        {
            if (_count == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            index = _count++;
        }

        ref var slot = ref _slots[index];
        slot.Generation++;
        slot.Routine = routine;
        slot.Owner = owner;
        slot.Alive = true;
        slot.LastPass = _pass;
        owner.RoutineCount++;
        ActiveCount++;
        var handle = new RoutineHandle(index, slot.Generation);
        if (_orderCount == _order.Length)
        {
            Compact();
            if (_orderCount == _order.Length)
            {
                Array.Resize(ref _order, _order.Length * 2);
            }
        }

        _order[_orderCount++] = handle;
        Advance(index, handle.Generation);
        return handle;
    }

    public bool IsRunning(RoutineHandle handle) =>
        handle.IsValid && handle.Index < _count && _slots[handle.Index].Alive && _slots[handle.Index].Generation == handle.Generation;

    public void Stop(RoutineHandle handle)
    {
        if (IsRunning(handle))
        {
            Kill(handle.Index);
        }
    }

    public void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _count && owner.RoutineCount > 0; i++)
        {
            if (_slots[i].Alive && _slots[i].Owner == owner)
            {
                Kill(i);
            }
        }
    }

    /// <summary>Resumes routines that wait for a frame, for elapsed seconds or for a finished routine.</summary>
    public void RunFramePass() => RunPass(endOfFrame: false);

    public void RunEndOfFramePass() => RunPass(endOfFrame: true);

    private void RunPass(bool endOfFrame)
    {
        var pass = ++_pass;
        var now = _world.Time.GameTime;
        var frame = _world.Time.FrameCount;

        // Routines started during the pass are past this count; their first stretch has run.
        var count = _orderCount;
        for (var k = 0; k < count; k++)
        {
            var handle = _order[k];
            var i = handle.Index;
            ref var slot = ref _slots[i];
            if (!slot.Alive || slot.Generation != handle.Generation || slot.LastPass >= pass)
            {
                continue;
            }

            var due = slot.Kind switch
            {
                WaitKind.NextFrame => !endOfFrame && slot.YieldFrame < frame,
                WaitKind.EndOfFrame => endOfFrame,
                WaitKind.Seconds => !endOfFrame && now >= slot.ResumeAt,
                _ => !endOfFrame && !IsRunning(slot.Awaited),
            };
            if (!due)
            {
                continue;
            }

            slot.LastPass = pass;
            Advance(i, slot.Generation);
        }

        Compact();
    }

    /// <summary>Drops the handles of ended routines from the start order, keeping the rest in it.</summary>
    private void Compact()
    {
        var kept = 0;
        for (var k = 0; k < _orderCount; k++)
        {
            var handle = _order[k];
            ref var slot = ref _slots[handle.Index];
            if (slot.Alive && slot.Generation == handle.Generation)
            {
                _order[kept++] = handle;
            }
        }

        _orderCount = kept;
    }

    private void Advance(int index, int generation)
    {
        var routine = _slots[index].Routine!;
        bool more;
        try
        {
            more = routine.MoveNext();
        }
        catch (Exception ex) when (!_world.RethrowCallbackErrors)
        {
            _world.Log.Error($"Routine on '{_slots[index].Owner?.Name}' failed: {ex}");
            more = false;
        }

        ref var slot = ref _slots[index];
        if (!slot.Alive || slot.Generation != generation)
        {
            return; // stopped from inside its own stretch
        }

        if (!more)
        {
            Kill(index);
            return;
        }

        var wait = routine.Current;
        slot.Kind = wait.Kind;
        slot.Awaited = wait.Awaited;
        slot.ResumeAt = _world.Time.GameTime + wait.Duration;
        slot.YieldFrame = _world.Time.FrameCount;
        slot.LastPass = _pass;
    }

    private void Kill(int index)
    {
        ref var slot = ref _slots[index];
        var routine = slot.Routine;
        slot.Alive = false;
        slot.Routine = null;
        if (slot.Owner is not null)
        {
            slot.Owner.RoutineCount--;
        }

        slot.Owner = null;
        ActiveCount--;
        _free.Push(index);
        routine?.Dispose();
    }

    private struct Slot
    {
        public IEnumerator<Wait>? Routine;
        public Behaviour? Owner;
        public int Generation;
        public bool Alive;
        public WaitKind Kind;
        public double ResumeAt;
        public RoutineHandle Awaited;
        public long LastPass;
        public long YieldFrame;
    }
}

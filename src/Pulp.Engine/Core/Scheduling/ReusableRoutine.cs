using System.Collections;

namespace Pulp.Engine;

/// <summary>
/// A routine written as a state machine that its behaviour keeps and starts again, so starting it
/// allocates nothing (an iterator method makes a new object per call). One object runs once at a
/// time: stop it before starting it again, or take them from a <see cref="RoutineSet{T}"/> when
/// several may run side by side.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    private Action<ReusableRoutine>? _giveBack;

    /// <summary>0 when started; the subclass counts its own steps from there.</summary>
    protected int State { get; set; }

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    public void Reset() => State = 0;

    /// <summary>The routines call this when the routine ends or is stopped; a set's routine goes back to it once.</summary>
    public virtual void Dispose()
    {
        var giveBack = _giveBack;
        _giveBack = null;
        giveBack?.Invoke(this);
    }

    internal void LentBy(Action<ReusableRoutine> giveBack) => _giveBack = giveBack;

    /// <summary>Yields a wait: sets what the routine waits for and the step it resumes at.</summary>
    protected bool Yield(Wait wait, int resumeAt)
    {
        Current = wait;
        State = resumeAt;
        return true;
    }
}

/// <summary>Routines of one kind that may run side by side, reused: each goes back when it ends or is stopped.</summary>
public sealed class RoutineSet<T>
    where T : ReusableRoutine
{
    private readonly Stack<T> _free = new(4);
    private readonly Func<T> _make;
    private readonly Action<ReusableRoutine> _giveBack;

    /// <summary>A set with <paramref name="ready"/> routines made now, so the first uses in play make none.</summary>
    public RoutineSet(Func<T> make, int ready = 0)
    {
        _make = make ?? throw new ArgumentNullException(nameof(make));
        _giveBack = r => _free.Push((T)r);
        for (var i = 0; i < ready; i++)
        {
            _free.Push(_make());
        }
    }

    /// <summary>A routine ready to start, set back to its first step.</summary>
    public T Take()
    {
        var r = _free.Count > 0 ? _free.Pop() : _make();
        r.Reset();
        r.LentBy(_giveBack);
        return r;
    }
}

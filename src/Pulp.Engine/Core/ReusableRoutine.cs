using System.Collections;

namespace Pulp.Engine;

/// <summary>
/// A routine written as a state machine that its behaviour keeps and starts again, so starting it
/// allocates nothing (an iterator method makes a new object per call). Stop it before starting it
/// again: one object runs once at a time.
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    /// <summary>0 when started; the subclass counts its own steps from there.</summary>
    protected int State { get; set; }

    public Wait Current { get; protected set; }

    object IEnumerator.Current => Current;

    public abstract bool MoveNext();

    public void Reset() => State = 0;

    public virtual void Dispose()
    {
    }

    /// <summary>Yields a wait: sets what the routine waits for and the step it resumes at.</summary>
    protected bool Yield(Wait wait, int resumeAt)
    {
        Current = wait;
        State = resumeAt;
        return true;
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// A reused routine that goes back to its owner's set when it ends or is stopped, so an owner that
/// may run several at once (a second banana while the first effect lasts) allocates nothing once
/// the set holds the most that ran together.
/// </summary>
public abstract class PooledRoutine<T> : ReusableRoutine
    where T : PooledRoutine<T>
{
    private readonly Stack<T> home;
    private bool inUse;

    protected PooledRoutine(Stack<T> home) => this.home = home;

    // The routines call this when the routine ends or is stopped; a routine goes back once.
    public sealed override void Dispose()
    {
        if (!inUse)
        {
            return;
        }

        inUse = false;
        State = -1;
        Released();
        home.Push((T)this);
    }

    /// <summary>Marks the routine as running from its first step; call at the end of each start.</summary>
    protected T Claim()
    {
        inUse = true;
        State = 0;
        return (T)this;
    }

    /// <summary>Drops what the finished run held on to.</summary>
    protected virtual void Released()
    {
    }
}

using System.Collections;

namespace Pulp.Engine;

/// <summary>
/// A behaviour's reusable routines of one wait followed by one call. Each routine goes back to
/// the set when it ends or is stopped, so a behaviour that starts many of them (a launcher's
/// shots) allocates nothing once the set has grown to the most that run at once.
/// </summary>
public sealed class WaitThenCall
{
    private readonly Stack<Step> _free;

    /// <summary>A set with <paramref name="ready"/> routines made now, so the first salvos in play make none.</summary>
    public WaitThenCall(int ready = 0)
    {
        _free = new Stack<Step>(Math.Max(16, ready));
        for (var i = 0; i < ready; i++)
        {
            _free.Push(new Step(this));
        }
    }

    /// <summary>A routine that waits for <paramref name="wait"/>, then calls <paramref name="then"/> with <paramref name="arg"/>.</summary>
    public IEnumerator<Wait> Start(Wait wait, Action<int> then, int arg = 0)
    {
        ArgumentNullException.ThrowIfNull(then);
        var step = _free.Count > 0 ? _free.Pop() : new Step(this);
        step.Begin(wait, then, arg);
        return step;
    }

    private sealed class Step(WaitThenCall owner) : IEnumerator<Wait>
    {
        private Action<int>? then;
        private int arg;
        private int state;

        public Wait Current { get; private set; }

        object IEnumerator.Current => Current;

        public void Begin(Wait wait, Action<int> call, int value)
        {
            Current = wait;
            then = call;
            arg = value;
            state = 0;
        }

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    return true;
                case 1:
                    state = 2;
                    then!(arg);
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => state = 0;

        // The routines call this when the routine ends or is stopped; a step goes back once.
        public void Dispose()
        {
            if (then is null)
            {
                return;
            }

            then = null;
            state = 2;
            owner._free.Push(this);
        }
    }
}

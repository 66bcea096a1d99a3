namespace Pulp.Engine;

/// <summary>
/// Work a run hands to worker threads while it loads (pictures and sounds made ahead, code compiled
/// ahead), counted while it runs. A window never waits for it; a headless run, whose frames take
/// microseconds, waits for it where a window would have given it real time (the warm-up, a cover),
/// so what it allocates counts as loading and the figures do not depend on how quick the workers were.
/// </summary>
public static class LoadingWork
{
    private static readonly object Gate = new();
    private static int _running;

    /// <summary>Starts <paramref name="work"/> on a worker thread, counted until it ends.</summary>
    public static Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (Gate)
        {
            _running++;
        }

        return Task.Run(() =>
        {
            try
            {
                work();
            }
            finally
            {
                lock (Gate)
                {
                    _running--;
                    Monitor.PulseAll(Gate);
                }
            }
        });
    }

    /// <summary>Waits until no such work runs, or the timeout passes; whether none runs.</summary>
    public static bool WaitIdle(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (Gate)
        {
            while (_running > 0)
            {
                var left = until - Environment.TickCount64;
                if (left <= 0)
                {
                    return false;
                }

                Monitor.Wait(Gate, (int)Math.Min(left, int.MaxValue));
            }

            return true;
        }
    }
}

namespace Pulp.Engine.Raylib;

/// <summary>
/// Runs a device's close on a worker of its own and waits for it only so long: a sound driver
/// that never returns from its close must not hold the exit (the worker is left behind and ends
/// with the process).
/// </summary>
internal static class BoundedClose
{
    /// <summary>True when <paramref name="close"/> finished within <paramref name="bound"/>.</summary>
    public static bool Run(Action close, TimeSpan bound)
    {
        var closing = Task.Factory.StartNew(close, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return closing.Wait(bound);
    }
}

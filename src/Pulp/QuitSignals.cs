using System.Runtime.InteropServices;
using Pulp.Engine;

namespace Pulp;

/// <summary>
/// Ctrl+C and SIGTERM end the run the way closing the window does: the frame loop stops, the store
/// writes what is queued, --stats prints, exit 0. A second signal ends the process at once, for a
/// run that does not stop: exit 0 when the store has written everything, else 128 and the signal's
/// number, as a process killed by it.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly RunControl _run;
    private readonly Log _log;
    private volatile bool _storeClosed;
    private int _received;

    private QuitSignals(RunControl run, Log log)
    {
        _run = run;
        _log = log;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public static QuitSignals Register(RunControl run, Log log) => new(run, log);

    /// <summary>Closes the store (writing what is queued) where a second signal can see whether it is done.</summary>
    public void CloseStore(IDisposable store)
    {
        try
        {
            store.Dispose();
        }
        finally
        {
            _storeClosed = true;
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        var name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        if (Interlocked.Increment(ref _received) > 1)
        {
            QuitNow(context, name);
            return;
        }

        context.Cancel = true;
        _log.Info($"{name}: saving and quitting (again to quit at once).");
        _run.RequestQuit(name);
    }

    private void QuitNow(PosixSignalContext context, string name)
    {
        // Windows ends the process itself for a signal left to it.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // SQLite's commits are atomic: ended mid-write, the file keeps the last whole one.
        context.Cancel = true;
        var saved = _storeClosed;
        _log.Info(saved ? $"{name} again: quitting at once; the store is already closed." : $"{name} again: quitting at once; anything not yet saved is lost.");
        ImmediateExit.Now(saved ? 0 : 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
    }
}

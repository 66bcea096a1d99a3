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
    // A store write under way when the second signal comes is let finish for this long: it is the save the first one asked for.
    private static readonly TimeSpan StoreGrace = TimeSpan.FromSeconds(1);

    private readonly PosixSignalRegistration[] _registrations;
    private readonly RunControl _run;
    private readonly Log _log;
    private readonly ManualResetEventSlim _storeClosed = new();
    private int _storeClosing;
    private int _received;

    private QuitSignals(RunControl run, Log log)
    {
        _run = run;
        _log = log;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public static QuitSignals Register(RunControl run, Log log) => new(run, log);

    /// <summary>Closes the store (writing what is queued) where a second signal can see how far it got.</summary>
    public void CloseStore(IDisposable store)
    {
        Volatile.Write(ref _storeClosing, 1);
        try
        {
            store.Dispose();
        }
        finally
        {
            _storeClosed.Set();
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

        context.Cancel = true;
        if (Volatile.Read(ref _storeClosing) == 1)
        {
            _storeClosed.Wait(StoreGrace);
        }

        var saved = _storeClosed.IsSet;
        _log.Info(saved ? $"{name} again: quitting at once; the store is already closed." : $"{name} again: quitting at once; changes not yet saved are lost.");
        ImmediateExit.Now(saved ? 0 : 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
    }
}

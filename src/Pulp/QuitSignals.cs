using System.Runtime.InteropServices;
using Pulp.Engine;

namespace Pulp;

/// <summary>
/// Ctrl+C and SIGTERM end the run the way closing the window does: the frame loop stops, the store
/// writes what is queued, --stats prints, exit 0. A second signal ends the process at once, for a
/// run that does not stop: after the first, both signals are left to the system (exit 130 or 143).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private readonly RunControl _run;
    private readonly Log _log;
    private int _received;

    private QuitSignals(RunControl run, Log log)
    {
        _run = run;
        _log = log;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
    }

    public static QuitSignals Register(RunControl run, Log log) => new(run, log);

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
        {
            // One that came before the hand-back below (or on Windows): the default handling ends the process.
            return;
        }

        context.Cancel = true;

        // Before the line below, which can block on a standard error nobody reads.
        SystemSignals.LeaveToSystem();
        var name = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
        _log.Info($"{name}: saving and quitting (again to quit at once).");
        _run.RequestQuit(name);
    }
}

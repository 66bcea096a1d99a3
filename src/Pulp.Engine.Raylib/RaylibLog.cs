using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// Raylib's trace log goes through the game's log (standard error), never to standard output:
/// warnings and errors always, its info and debug lines only when asked for (--verbose).
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? s_log;
    private static bool s_verbose;
    private static int s_quiet;

    public static void Route(Log log, bool verbose)
    {
        s_log = log;
        s_verbose = verbose;
        RL.SetTraceLogLevel(verbose ? Rl.TraceLogLevel.All : Rl.TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>
    /// While a step runs that the game reports in its own words (opening the audio device), Raylib's
    /// warnings about it count as detail.
    /// </summary>
    public static void Quietly(Action step)
    {
        Interlocked.Increment(ref s_quiet);
        try
        {
            step();
        }
        finally
        {
            Interlocked.Decrement(ref s_quiet);
        }
    }

    internal static LogLevel Map(int level, bool quiet) => level switch
    {
        >= (int)Rl.TraceLogLevel.Error => LogLevel.Error,
        (int)Rl.TraceLogLevel.Warning => quiet ? LogLevel.Info : LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var log = s_log;
            var mapped = Map(level, Volatile.Read(ref s_quiet) > 0);
            if (log is null || (mapped == LogLevel.Info && !s_verbose))
            {
                return;
            }

            log.Write(mapped, "raylib: " + Rl.Logging.GetLogMessage((nint)text, (nint)args));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may leave a native callback; a line that cannot be formatted is dropped.
        }
    }
}

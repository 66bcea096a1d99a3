using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Pulp.Server.Operations;
using Pulp.Server.Rounds;

namespace Pulp.Server.Verification;

/// <summary>
/// A bounded queue of rounds and one worker a core that plays them. A full queue turns a round
/// away at once (the caller answers 503); at shutdown the queue takes nothing more and the
/// workers finish and store every round already taken.
/// </summary>
public sealed partial class VerificationQueue : IHostedService
{
    private readonly Channel<VerificationJob> _jobs;
    private readonly IRoundVerifier _verifier;
    private readonly RoundStore _rounds;
    private readonly ServerMetrics _metrics;
    private readonly ILogger<VerificationQueue> _log;
    private readonly int _workers;
    private Task[] _running = [];

    public VerificationQueue(IOptions<ServerOptions> options, IRoundVerifier verifier, RoundStore rounds, ServerMetrics metrics,
        ILogger<VerificationQueue> log)
    {
        _verifier = verifier;
        _rounds = rounds;
        _metrics = metrics;
        _log = log;
        _workers = options.Value.EffectiveWorkers;
        _jobs = Channel.CreateBounded<VerificationJob>(new BoundedChannelOptions(options.Value.EffectiveQueue)
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleWriter = false,
            SingleReader = false,
        });
    }

    public int Workers => _workers;

    public int Queued => _jobs.Reader.Count;

    /// <summary>Queues the round, or false when the queue is full or closed.</summary>
    public bool TryEnqueue(VerificationJob job)
    {
        if (_jobs.Writer.TryWrite(job))
        {
            return true;
        }

        _metrics.QueueFull();
        return false;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        _running = new Task[_workers];
        for (var i = 0; i < _workers; i++)
        {
            _running[i] = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        LogStarted(_log, _workers);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        _jobs.Writer.TryComplete();
        var left = _jobs.Reader.Count;
        LogDraining(_log, left);
        await Task.WhenAll(_running).WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    private void Work()
    {
        // A worker thread of its own: a replay is seconds of simulation, too long for the pool's threads.
        while (_jobs.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (_jobs.Reader.TryRead(out var job))
            {
                Run(job);
            }
        }
    }

    private void Run(VerificationJob job)
    {
        try
        {
            var started = Stopwatch.GetTimestamp();
            RoundVerdict verdict;
            try
            {
                verdict = _verifier.Verify(job.Replay);
            }
#pragma warning disable CA1031 // A replay that breaks the simulation is the sender's damage, not the server's.
            catch (Exception error)
#pragma warning restore CA1031
            {
                LogVerifierFault(_log, job.RoundId, error);
                verdict = new RoundVerdict(false, "the replay stopped the simulation", job.Claim.Mode, 0, "", 0, 0);
            }

            _metrics.Verified(Stopwatch.GetElapsedTime(started));
            var refusal = RoundJudge.Judge(verdict, _verifier.GameVersion, job.Claim, job.Challenge);
            if (refusal is not null)
            {
                _metrics.Refused(refusal.Kind);
                LogRefused(_log, job.RoundId, refusal.Kind, refusal.Message);
                job.Finish(new SubmitOutcome(null, false, refusal));
                return;
            }

            var accepted = new AcceptedRound(job.RoundId, job.PlayerId, verdict.Mode, verdict.ReplayedScore, verdict.Seed,
                verdict.GameVersion, job.Challenge?.Day, job.Replay);
            // Stored even when the sender has gone: its retry then finds the round and gets the first answer.
            var (stored, now) = _rounds.AcceptAsync(accepted, CancellationToken.None).GetAwaiter().GetResult();
            if (now)
            {
                _metrics.Accepted();
            }
            else
            {
                _metrics.Duplicate();
            }

            job.Finish(new SubmitOutcome(stored, now, null));
        }
#pragma warning disable CA1031 // The worker must outlive one round's failure; the request gets a 500.
        catch (Exception error)
#pragma warning restore CA1031
        {
            LogStoreFault(_log, job.RoundId, error);
            job.Fail(error);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "verification: {Workers} workers")]
    private static partial void LogStarted(ILogger log, int workers);

    [LoggerMessage(Level = LogLevel.Information, Message = "verification: finishing {Left} queued rounds before stopping")]
    private static partial void LogDraining(ILogger log, int left);

    [LoggerMessage(Level = LogLevel.Information, Message = "round {RoundId} refused ({Kind}): {Reason}")]
    private static partial void LogRefused(ILogger log, string roundId, RefusalKind kind, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "round {RoundId}: the verifier threw")]
    private static partial void LogVerifierFault(ILogger log, string roundId, Exception error);

    [LoggerMessage(Level = LogLevel.Error, Message = "round {RoundId}: storing it failed")]
    private static partial void LogStoreFault(ILogger log, string roundId, Exception error);
}

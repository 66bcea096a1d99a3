using System.Globalization;

namespace Pulp.Engine;

/// <summary>
/// The rounds on their way to the leaderboard server. A round is kept in the store file the moment
/// it is queued and leaves it only once the server took it (or refused it for good), so a round
/// played offline, or with the server down, goes out at a later try or a later run. One background
/// loop signs the player in (once per server: the account is kept) and sends the oldest round
/// first, retrying with <see cref="RetryBackoff"/>; nothing here runs on the frame. A resend carries
/// the round's first id, so the server never counts it twice.
/// </summary>
public sealed class RoundOutbox : IDisposable
{
    private readonly object _gate = new();
    private readonly List<QueuedRound> _pending = [];
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ManualResetEventSlim _stopped = new(true);
    private readonly KeyValueStore _store;
    private readonly Log _log;
    private readonly ServerApi _api;
    private readonly string _address;
    private readonly string _playerName;
    private readonly RetryBackoff _backoff;
    private readonly Random _jitter;
    private PlayerRegistration? _account;
    private Task? _loop;
    private bool _paused;
    private bool _idle;
    private bool _flushing;
    private bool _gaveUp;
    private int _sent;
    private int _dropped;
    private int _tries;

    internal RoundOutbox(KeyValueStore store, Log log, ServerApi api, string playerName, ServerRecords records, RetryBackoff? backoff = null, Random? jitter = null)
    {
        _store = store;
        _log = log;
        _api = api;
        _address = api.Address.AbsoluteUri;
        _playerName = playerName;
        _backoff = backoff ?? RetryBackoff.Default;
        _jitter = jitter ?? new Random();
        _account = records.Account;
        _pending.AddRange(records.Pending);
    }

    /// <summary>The player's id on this server once signed in; null before.</summary>
    public string? PlayerId
    {
        get
        {
            lock (_gate)
            {
                return _account?.PlayerId;
            }
        }
    }

    public int Pending
    {
        get
        {
            lock (_gate)
            {
                return _pending.Count;
            }
        }
    }

    /// <summary>Rounds the server took this run.</summary>
    public int Sent => Volatile.Read(ref _sent);

    /// <summary>Rounds the server refused for good this run (each logged once).</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Requests made so far, answered or not: something a test can wait on.</summary>
    public int Tries => Volatile.Read(ref _tries);

    /// <summary>While true nothing is sent (the player switched the server off); queued rounds stay queued.</summary>
    public bool Paused
    {
        get => Volatile.Read(ref _paused);
        set
        {
            Volatile.Write(ref _paused, value);
            if (!value)
            {
                Wake();
            }
        }
    }

    /// <summary>Starts the background loop; what was left queued by an earlier run goes first.</summary>
    public void Start()
    {
        lock (_gate)
        {
            if (_loop is not null)
            {
                return;
            }

            _stopped.Reset();
            _loop = Task.Run(RunAsync);
        }
    }

    /// <summary>Main thread: keeps the round in the file and queues it. A round id queued before is left as it was.</summary>
    public void Enqueue(QueuedRound round)
    {
        ArgumentNullException.ThrowIfNull(round);
        lock (_gate)
        {
            foreach (var p in _pending)
            {
                if (p.RoundId == round.RoundId)
                {
                    return;
                }
            }

            _pending.Add(round);
        }

        _store.Writer.Enqueue(new StoreCommand(ServerTables.InsertOutbox)
            .With("$round", round.RoundId)
            .With("$address", _address)
            .With("$mode", round.Mode)
            .With("$score", round.Score)
            .With("$replay", round.Replay)
            .With("$challenge", round.Challenge)
            .WithTime("$utc", round.EndedUtc, SocialTables.TimeFormat));

        // A loop waiting out a failure keeps its pause: a new round does not shorten the backoff.
        bool idle;
        lock (_gate)
        {
            idle = _idle;
        }

        if (idle)
        {
            Wake();
        }
    }

    /// <summary>
    /// At exit: gives what is queued one more try each, without the waits between tries, for up
    /// to <paramref name="timeout"/>. True when nothing is left; what is left goes at the next run.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            if (_loop is null || _pending.Count == 0 || Paused)
            {
                return _pending.Count == 0;
            }

            _flushing = true;
            _gaveUp = false;
        }

        Wake();
        lock (_gate)
        {
            while (_pending.Count > 0 && !_gaveUp)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    break;
                }
            }

            _flushing = false;
            return _pending.Count == 0;
        }
    }

    /// <summary>Stops the loop (a request under way is cut off: its round stays queued and is resent as the same round).</summary>
    public void Dispose()
    {
        _stop.Cancel();
        Wake();
        _stopped.Wait(TimeSpan.FromSeconds(2));
        _wake.Dispose();
        _stop.Dispose();
        _stopped.Dispose();
    }

    private void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task RunAsync()
    {
        var cancel = _stop.Token;
        var failures = 0;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                QueuedRound? next;
                PlayerRegistration? account;
                lock (_gate)
                {
                    next = _pending.Count > 0 && !Paused ? _pending[0] : null;
                    account = _account;
                }

                if (next is null)
                {
                    SetIdle(true);
                    await _wake.WaitAsync(cancel).ConfigureAwait(false);
                    SetIdle(false);
                    continue;
                }

                var (outcome, retryAfter) = await TryAsync(account, next, cancel).ConfigureAwait(false);
                Interlocked.Increment(ref _tries);
                if (outcome != ServerOutcome.Retry)
                {
                    failures = 0;
                    continue;
                }

                failures++;
                lock (_gate)
                {
                    if (_flushing)
                    {
                        // At exit one failed try is enough: the rest waits in the file for the next run.
                        _gaveUp = true;
                        Monitor.PulseAll(_gate);
                    }
                }

                await _wake.WaitAsync(_backoff.Next(failures, retryAfter, _jitter), cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        finally
        {
            lock (_gate)
            {
                _gaveUp = true;
                Monitor.PulseAll(_gate);
            }

            _stopped.Set();
        }
    }

    // One step: sign in, or send the oldest round. Whatever goes wrong in it, the loop goes on.
    private async Task<(ServerOutcome, TimeSpan?)> TryAsync(PlayerRegistration? account, QueuedRound next, CancellationToken cancel)
    {
        try
        {
            return account is null ? await SignInAsync(cancel).ConfigureAwait(false) : await SendAsync(account, next, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException and not ObjectDisposedException)
        {
            _log.Once("server-fault-" + e.GetType().Name, LogLevel.Error, $"Sending to the leaderboard server failed ({e.GetType().Name}: {e.Message}); it is tried again later.");
            return (ServerOutcome.Retry, null);
        }
    }

    private void SetIdle(bool idle)
    {
        lock (_gate)
        {
            _idle = idle;
        }
    }

    private async Task<(ServerOutcome, TimeSpan?)> SignInAsync(CancellationToken cancel)
    {
        var reply = await _api.RegisterAsync(_playerName, cancel).ConfigureAwait(false);
        if (reply is { IsOk: true, Value: { } account } && account.Token.Length > 0 && account.PlayerId.Length > 0)
        {
            lock (_gate)
            {
                _account = account with { IsFresh = true };
            }

            _store.Writer.Enqueue(new StoreCommand(ServerTables.InsertAccount)
                .With("$address", _address)
                .With("$player", account.PlayerId)
                .With("$token", account.Token)
                .With("$name", account.Name)
                .WithTime("$utc", DateTime.UtcNow, SocialTables.TimeFormat));
            _log.Info($"Signed in to the leaderboard server {ServerAddress.Display(_api.Address)} as {account.Name}.");
            return (ServerOutcome.Ok, null);
        }

        if (!IsRefusal(reply))
        {
            _log.Once("server-signin-" + _address, LogLevel.Warning, $"Cannot sign in to the leaderboard server {ServerAddress.Display(_api.Address)} ({reply.Message}); rounds wait and it is tried again.");
            return (ServerOutcome.Retry, reply.RetryAfter);
        }

        // Refused (a name it will not take): trying again this run changes nothing.
        _log.Warning($"The leaderboard server {ServerAddress.Display(_api.Address)} refused to sign in {_playerName} ({reply.Message}); rounds stay queued for a later run.");
        Paused = true;
        return (ServerOutcome.Refused, null);
    }

    // Only these say the request itself can never succeed; anything else (a 404 from a proxy
    // on the way, a 5xx, no network) may pass later, so the round is kept.
    private static bool IsRefusal<T>(ServerReply<T> reply) => reply.Status is 400 or 401 or 413 or 422;

    private async Task<(ServerOutcome, TimeSpan?)> SendAsync(PlayerRegistration account, QueuedRound round, CancellationToken cancel)
    {
        var reply = await _api.SubmitAsync(account.Token, round.ToSubmission(), cancel).ConfigureAwait(false);
        if (reply.Status == 401 && !account.IsFresh)
        {
            // The server no longer knows the token (its data was reset): sign in again and keep the round.
            _log.Warning($"The leaderboard server {ServerAddress.Display(_api.Address)} no longer knows this player; signing in again.");
            lock (_gate)
            {
                _account = null;
            }

            return (ServerOutcome.Ok, null);
        }

        if (!reply.IsOk && !IsRefusal(reply))
        {
            _log.Once("server-send-" + _address, LogLevel.Warning, $"Cannot send rounds to the leaderboard server {ServerAddress.Display(_api.Address)} ({reply.Message}); they are kept and sent later.");
            return (ServerOutcome.Retry, reply.RetryAfter);
        }

        if (reply.IsOk)
        {
            Interlocked.Increment(ref _sent);
            lock (_gate)
            {
                // Taken once: a later 401 means the server forgot it, not that it never knew it.
                _account = _account is { IsFresh: true } a ? a with { IsFresh = false } : _account;
            }
        }
        else
        {
            Interlocked.Increment(ref _dropped);
            _log.Warning($"The leaderboard server refused a round ({round.Mode}, {round.Score.ToString(CultureInfo.InvariantCulture)}): {reply.Message}; it is not sent again.");
        }

        _store.Writer.Enqueue(new StoreCommand(ServerTables.DeleteOutbox).With("$round", round.RoundId));
        lock (_gate)
        {
            _pending.Remove(round);
            Monitor.PulseAll(_gate);
        }

        return (reply.Outcome, null);
    }
}

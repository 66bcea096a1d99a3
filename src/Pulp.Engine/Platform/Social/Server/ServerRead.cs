namespace Pulp.Engine;

/// <summary>Where a read from the server stands.</summary>
public enum ServerReadState
{
    Idle,
    Loading,
    Ready,
    Unreachable,
}

/// <summary>
/// One read from the server that the frame waits for without stalling: <see cref="Start"/> runs it
/// on a background task, and the frame compares <see cref="Version"/> with what it last showed
/// (an integer read: nothing allocates while nothing changed). A newer start makes an older
/// answer stale, so a slow answer for the last tab never lands on the new one.
/// </summary>
public sealed class ServerRead<T> where T : class
{
    private readonly Lock _gate = new();
    private T? _value;
    private string _problem = string.Empty;
    private ServerReadState _state;
    private int _version;
    private int _started;

    public ServerReadState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>Bumps at every change of state.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>The last answer while <see cref="State"/> is Ready.</summary>
    public T? Value
    {
        get
        {
            lock (_gate)
            {
                return _state == ServerReadState.Ready ? _value : null;
            }
        }
    }

    /// <summary>Why the last read failed, for the log; never shown with a secret in it.</summary>
    public string Problem
    {
        get
        {
            lock (_gate)
            {
                return _problem;
            }
        }
    }

    /// <summary>Main thread: starts a read; the state is Loading until it answers.</summary>
    public void Start(Func<CancellationToken, Task<ServerReply<T>>> read, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(read);
        int ticket;
        lock (_gate)
        {
            ticket = ++_started;
            _state = ServerReadState.Loading;
            _value = null;
            Interlocked.Increment(ref _version);
        }

        _ = Task.Run(async () =>
        {
            ServerReply<T> reply;
            try
            {
                reply = await read(cancel).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
            {
                // The run is ending: nobody waits for this answer any more.
                return;
            }

            lock (_gate)
            {
                if (ticket != _started)
                {
                    return;
                }

                _state = reply.IsOk ? ServerReadState.Ready : ServerReadState.Unreachable;
                _value = reply.Value;
                _problem = reply.Message;
                Interlocked.Increment(ref _version);
            }
        }, CancellationToken.None);
    }
}

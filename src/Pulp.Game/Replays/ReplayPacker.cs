namespace Pulp.Game.Replays;

/// <summary>
/// The one thread that packs ended rounds' replays, for every world of the process: it only runs
/// each recorder's own packing on that recorder's own buffers, so worlds share nothing through it.
/// Handing a round over allocates nothing (a ring made ahead and a semaphore); the thread starts
/// with the first round recorded in the process and then waits for work.
/// </summary>
internal static class ReplayPacker
{
    private static readonly Lock Gate = new();
    private static readonly ReplayRecorder?[] Ring = new ReplayRecorder?[64];
    private static readonly SemaphoreSlim Work = new(0);
    private static int _head;
    private static int _count;
    private static Thread? _thread;

    /// <summary>Makes sure the thread runs; called when a round starts recording, not when it ends.</summary>
    public static void Start()
    {
        lock (Gate)
        {
            if (_thread is not null)
            {
                return;
            }

            // The packing library binds its native functions at their first call, allocating a
            // little: done here, as a round starts, not on the packer's thread as one ends.
            FramePacking.Warm();
            _thread = new Thread(Loop) { IsBackground = true, Name = "Replay packer" };
            _thread.Start();
        }
    }

    /// <summary>Queues the recorder's ended round; with the ring full (never in play), packs it here and now.</summary>
    public static void Queue(ReplayRecorder recorder)
    {
        lock (Gate)
        {
            if (_count < Ring.Length && _thread is not null)
            {
                Ring[(_head + _count) % Ring.Length] = recorder;
                _count++;
                Work.Release();
                return;
            }
        }

        recorder.Pack();
    }

    private static void Loop()
    {
        while (true)
        {
            Work.Wait();
            ReplayRecorder recorder;
            lock (Gate)
            {
                recorder = Ring[_head]!;
                Ring[_head] = null;
                _head = (_head + 1) % Ring.Length;
                _count--;
            }

            recorder.Pack();
        }
    }
}

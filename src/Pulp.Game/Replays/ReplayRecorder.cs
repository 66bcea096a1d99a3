using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Records every round a player plays (not a demo, not a replay being watched): from the first frame
/// after its scene is built to the frame it ends in, each frame's time and the input the game read.
/// Frames are coded as they come into a buffer made ahead, so a frame allocates nothing. At the
/// round's end the frames are packed and the file put together off the game thread
/// (<see cref="ReplayPacker"/>, into buffers of the recorder's own); <see cref="RoundRecorded"/> is raised on the game thread in
/// the first frame after that, or by <see cref="Flush"/>.
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    /// <summary>Room made ahead for a round's frames: about twenty minutes of play in a window.</summary>
    public const int FrameBytesAhead = 256 * 1024;

    private const int Idle = 0;
    private const int Packing = 1;
    private const int Packed = 2;

    private readonly World _world;
    private readonly object _gate = new();

    // Made when the world first records a round: a world that only plays replays (a verifier's) needs none.
    private ReplayBytes _packed = null!;
    private ReplayBytes _file = null!;
    private ReplayBytes _frames = null!;
    private ReplayBytes _toPack = null!;
    private ReplayHeader _header;
    private int _state;
    private FrameCoder _coder;
    private ReplayFrame _start;
    private ReplayClock _clock;
    private GameModes _mode;
    private string _version = "";
    private int _seed;
    private int _frameCount;
    private bool _recording;
    private RecordedRound _done;

    private ReplayRecorder(World world)
    {
        _world = world;
        world.Scenes.Building += _ => Stop();
        world.Scenes.Loaded += OnLoaded;
        world.Input.Tap = this;
    }

    /// <summary>Raised at each recorded round's end, on the game's thread.</summary>
    public event Action<RecordedRound>? RoundRecorded;

    /// <summary>The round scene's watch: its frames and figures so far; null outside a game scene.</summary>
    public RoundWatch? Watch { get; private set; }

    public bool IsRecording => _recording;

    /// <summary>Frames recorded in the round so far.</summary>
    public int FrameCount => _frameCount;

    /// <summary>The world's recorder; made (and watching scene loads) on first use.</summary>
    public static ReplayRecorder Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ReplayRecorder(w));
    }

    /// <summary>
    /// The window's frame time put on the replay's time grid (61 µs), so a frame's time codes as a
    /// small change from the last; far below what a player could feel.
    /// </summary>
    public static float RoundFrameTime(float seconds) => FrameCoder.RoundSeconds(seconds);

    void IInputTap.Polled(InputSnapshot snapshot)
    {
        if (Volatile.Read(ref _state) == Packed)
        {
            Deliver();
        }

        if (!_recording)
        {
            return;
        }

        var screen = Screen.Of(_world);
        var width = screen.Width;
        var height = screen.Height;
        var x = PointerGrid.ToGrid(snapshot.MousePosition.X, width);
        var y = PointerGrid.ToGrid(snapshot.MousePosition.Y, height);

        // The game reads the pointer as a replay will give it back.
        snapshot.MousePosition = PointerGrid.ToPixels(x, y, width, height);
        var frame = new ReplayFrame
        {
            Seconds = _world.Time.UnscaledDeltaTime,
            X = x,
            Y = y,
            Buttons = Buttons(snapshot.MouseButtons, snapshot.MouseClicks),
            Keys = snapshot.HeldKeys & ~UInt128.One,
            Width = width,
            Height = height,
            Focused = screen.HasFocus,
            Held = _world.Time.IsHeld,
            ReducedMotion = ReducedMotion.Of(_world).IsOn,
        };
        _coder.Write(_frames, frame);
        _frameCount++;
    }

    internal static byte Buttons(int held, int clicked) => (byte)((held & 7) | ((clicked & 7) << 3));

    private void OnLoaded(SceneDefinition scene)
    {
        Watch = null;
        if (RoundSeeds.ModeOfScene(scene.Name) is not { } mode)
        {
            return;
        }

        Watch = RoundWatch.AddTo(_world, mode.Mode);
        Watch.RoundEnded += OnRoundEnded;
        if (AttractMode.DemoIsOn(_world) || ReplayPlayback.IsPlaying(_world))
        {
            return;
        }

        Start(mode.Mode);
    }

    private void Start(GameModes mode)
    {
        var screen = Screen.Of(_world);
        var input = _world.Input;
        var x = PointerGrid.ToGrid(input.MousePosition.X, screen.Width);
        var y = PointerGrid.ToGrid(input.MousePosition.Y, screen.Height);
        _start = new ReplayFrame
        {
            X = x,
            Y = y,
            Buttons = Buttons(input.HeldButtons, 0),
            Keys = input.HeldKeys & ~UInt128.One,
            Width = screen.Width,
            Height = screen.Height,
            Focused = true,
        };

        // The round starts from the input a replay will start from.
        input.Restore(PointerGrid.ToPixels(x, y, screen.Width, screen.Height), _start.HeldButtons, _start.Keys);
        _clock = new ReplayClock(_world.Time.GameTime, _world.Time.RealTime, _world.FixedStepCarry, _world.Time.TimeScale);
        _mode = mode;
        _seed = RoundSeeds.Of(_world).Current;

        // Read from the assembly's attributes at its first use: here, not at the round's end.
        _version = GameVersion.Current;
        Flush(TimeSpan.FromSeconds(10));
        ReplayPacker.Start();
        if (_frames is null)
        {
            _frames = new ReplayBytes(FrameBytesAhead);
            _toPack = new ReplayBytes(FrameBytesAhead);
            _packed = new ReplayBytes(FrameBytesAhead / 2);
            _file = new ReplayBytes(FrameBytesAhead + 256);
        }

        _frames.Clear();
        _coder = new FrameCoder(_start);
        _frameCount = 0;
        _recording = true;
    }

    private void Stop() => _recording = false;

    /// <summary>
    /// Waits (up to <paramref name="timeout"/>) for the last ended round's file and raises
    /// <see cref="RoundRecorded"/> for it now; for the end of a run. False on timeout.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        lock (_gate)
        {
            var deadline = DateTime.UtcNow + timeout;
            while (_state == Packing)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    return _state != Packing;
                }
            }
        }

        Deliver();
        return true;
    }

    /// <summary>The packer's thread: packs the frames and puts the file together. Nothing escapes it.</summary>
    internal void Pack()
    {
        try
        {
            var coded = _toPack.Written;
            var packed = FramePacking.TryPack(coded, _packed);
            ReplayFile.Write(_file, _header, coded.Length, packed ? FramePacking.Brotli : FramePacking.AsCoded, packed ? _packed.Written : coded);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Kept as it is, unpacked: a file that can still be read.
            ReplayFile.Write(_file, _header, _toPack.Length, FramePacking.AsCoded, _toPack.Written);
        }

        lock (_gate)
        {
            _state = Packed;
            Monitor.PulseAll(_gate);
        }
    }

    private void OnRoundEnded(RoundWatch watch)
    {
        if (!_recording || watch != Watch)
        {
            return;
        }

        _recording = false;
        if (AttractMode.DemoIsOn(_world))
        {
            return;
        }

        // A round that ends while the last is still being packed (never in play) waits for it.
        Flush(TimeSpan.FromSeconds(10));
        (_frames, _toPack) = (_toPack, _frames);
        _header = new ReplayHeader(_version, GameTexts.Of(_world).Language, _mode, _seed, watch.Score, watch.Cut, watch.Missed, watch.Combos, watch.Digest, _start, _clock, _frameCount);
        _done = new RecordedRound(_mode, watch.Score, _seed, DateTime.UtcNow, default);
        lock (_gate)
        {
            _state = Packing;
        }

        ReplayPacker.Queue(this);
    }

    private void Deliver()
    {
        lock (_gate)
        {
            if (_state != Packed)
            {
                return;
            }

            _state = Idle;
        }

        RoundRecorded?.Invoke(_done with { File = _file.WrittenMemory });
    }
}

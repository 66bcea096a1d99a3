using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Plays a replay in a world: builds the round's scene with the round's seed, then runs the recorded
/// frames with their times and input through the normal input path. <see cref="Speed"/> is how many
/// recorded frames one shown frame steps (0.5 steps one every other frame). While it plays, the
/// world is marked as watching a replay: the round earns nothing and is not recorded again.
/// </summary>
public sealed class ReplayPlayback
{
    /// <summary>The speeds a player picks from.</summary>
    public static IReadOnlyList<float> Speeds { get; } = [0.5f, 1f, 2f, 4f];

    private readonly World _world;
    private readonly ReplayInput _input = new();
    private readonly GameHold _hold;
    private IInputSource? _previousSource;
    private float _speed = 1f;
    private float _credit;
    private int _next;
    private bool _begun;
    private bool _focused = true;

    public ReplayPlayback(World world, Replay replay)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(replay);
        _world = world;
        Replay = replay;
        _hold = new GameHold(world);
    }

    public Replay Replay { get; }

    /// <summary>Recorded frames stepped per shown frame; one of <see cref="Speeds"/> in the interface, any value from 1/16 to 64 here.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 1f / 16f && value <= 64f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A replay plays at 1/16 to 64 times its speed.");
            }

            _speed = value;
        }
    }

    public bool Paused { get; set; }

    /// <summary>Whether playback sets the screen's size and focus from the recording (headless); a window keeps its own.</summary>
    public bool DrivesScreen { get; init; } = true;

    /// <summary>Share of the recorded frames played, 0 to 1.</summary>
    public float Progress => Replay.Frames.Length == 0 ? 1f : (float)_next / Replay.Frames.Length;

    /// <summary>Every recorded frame has played, or the round ended.</summary>
    public bool Finished => _next >= Replay.Frames.Length || Replayed is not null;

    /// <summary>What the round came to when played back; null until it ends.</summary>
    public RoundFigures? Replayed { get; private set; }

    /// <summary>The round's figures so far, as it is played back.</summary>
    public RoundWatch? Watch { get; private set; }

    /// <summary>How often the recorded window lost the focus so far: a replay pauses where its round did, whatever the watcher's window does.</summary>
    public int FocusLosses { get; private set; }

    /// <summary>Recorded frames played so far.</summary>
    public int FramesPlayed => _next;

    /// <summary>True while a replay is playing in the world.</summary>
    public static bool IsPlaying(World world) => Of(world) is not null;

    /// <summary>The replay playing in the world; null when none is.</summary>
    public static ReplayPlayback? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<ReplayPlayback>();
    }

    /// <summary>Builds the round's scene with its seed and the input it started from; the next frames are the recorded ones.</summary>
    public void Begin()
    {
        if (_begun)
        {
            return;
        }

        _begun = true;
        var mode = ModeTable.Find(Replay.Mode) ?? throw new InvalidOperationException($"No mode {Replay.Mode}.");
        var scene = _world.Scenes.BuildList.Find(mode.SceneName) ?? throw new InvalidOperationException($"The build list has no scene '{mode.SceneName}'.");
        _world.Services.Set(this);
        RoundSeeds.Of(_world).SetNext(Replay.Seed);
        var start = Replay.Start;
        if (DrivesScreen)
        {
            Screen.Of(_world).SetSize(start.Width, start.Height);
        }

        _previousSource = _world.Input.Source;
        _input.View = DrivesScreen ? null : Screen.Of(_world);
        _world.Input.Source = _input;
        _world.Input.Restore(PointerGrid.ToPixels(start.X, start.Y, start.Width, start.Height), start.HeldButtons, start.Keys);
        _world.FixedStepCarry = Replay.Clock.FixedStepCarry;
        _world.Time.TimeScale = Replay.Clock.TimeScale;
        _world.Scenes.LoadNow(scene);
        Watch = ReplayRecorder.Of(_world).Watch;
        if (Watch is not null)
        {
            Watch.RoundEnded += OnRoundEnded;
        }
    }

    /// <summary>One shown frame: steps as many recorded frames as the speed gives (none while paused); returns how many.</summary>
    public int Advance()
    {
        Begin();
        if (Paused || Finished)
        {
            return 0;
        }

        _credit += _speed;
        var stepped = 0;
        while (_credit >= 1f && !Finished)
        {
            _credit -= 1f;
            StepFrame();
            stepped++;
        }

        return stepped;
    }

    /// <summary>Plays the next recorded frame; false when none is left.</summary>
    public bool StepFrame()
    {
        Begin();
        if (Finished)
        {
            return false;
        }

        var frame = Replay.Frames[_next++];
        if (_focused && !frame.Focused)
        {
            FocusLosses++;
        }

        _focused = frame.Focused;
        if (DrivesScreen)
        {
            var screen = Screen.Of(_world);
            screen.SetSize(frame.Width, frame.Height);
            screen.SetFocus(frame.Focused);
        }

        // A screen held the round here when it was played: it stands still the same way now.
        if (frame.Held)
        {
            _hold.Begin();
        }
        else if (_hold.IsHolding)
        {
            _hold.Release();
        }

        ReducedMotion.Of(_world).Override = frame.ReducedMotion;
        _input.Frame = frame;
        _world.Frame(frame.Seconds);
        return true;
    }

    /// <summary>Plays every frame left as fast as it can; returns what the round came to (null if it never ended).</summary>
    public RoundFigures? RunToEnd()
    {
        while (StepFrame())
        {
        }

        return Replayed;
    }

    /// <summary>Hands the world back: the input source it had, and no replay marked as playing.</summary>
    public void End()
    {
        _hold.Release();
        ReducedMotion.Of(_world).Override = null;
        if (ReferenceEquals(_world.Services.Get<ReplayPlayback>(), this))
        {
            _world.Services.Remove<ReplayPlayback>();
        }

        if (_world.Input.Source == _input)
        {
            _world.Input.Source = _previousSource;
        }
    }

    private void OnRoundEnded(RoundWatch watch) => Replayed = watch.Figures();
}

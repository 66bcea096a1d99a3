using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// Watching a replay in the window (or a test's host): each shown frame plays the recorded frames
/// its real time owes at the chosen speed (none while paused), the player's own input, read beside
/// the recorded input the round is given, drives the overlay, and a frame that plays none is drawn
/// as it stands. When the round is over the world goes back to the player and runs on live under
/// the end card. It lasts until the player leaves the round's scene.
/// </summary>
public sealed class ReplayViewer : IFrameStepper, IReplayTransport
{
    /// <summary>Real seconds owed at most: after a stall the replay goes on, it does not rush to catch up.</summary>
    public const float MaxOwed = 0.25f;

    private readonly World _world;
    private readonly ReplayPlayback _playback;
    private readonly InputState _player = new();
    private ReplayOverlay? _overlay;
    private float _owed;
    private bool _live;
    private bool _stopped;
    private bool _begun;
    private bool _shapeAsked;

    private ReplayViewer(World world, Replay replay, KeptReplay? kept)
    {
        _world = world;
        Kept = kept;
        _playback = new ReplayPlayback(world, replay) { DrivesScreen = false };
    }

    public Replay Replay => _playback.Replay;

    /// <summary>The replay as a file to save again; null when it was opened from one.</summary>
    public KeptReplay? Kept { get; }

    public float Speed
    {
        get => _playback.Speed;
        set => _playback.Speed = value;
    }

    public bool Paused
    {
        get => _playback.Paused;
        set => _playback.Paused = value;
    }

    public float Progress => _live ? 1f : _playback.Progress;

    public bool Finished => _live || _playback.Finished;

    /// <summary>The round's score as played back so far (the final score once it is over).</summary>
    public int Score => _playback.Watch?.Score ?? 0;

    /// <summary>True from the start of a replay until the player leaves its scene.</summary>
    public static bool IsWatching(World world) => Of(world) is not null;

    /// <summary>
    /// A replay is on: played back (headless too), or watched in this scene, even after its end.
    /// Such a round earns nothing and reports nothing.
    /// </summary>
    public static bool ReplayIsOn(World world) => ReplayPlayback.IsPlaying(world) || IsWatching(world);

    /// <summary>
    /// A replay watched to its end (or left): the world is the player's again, and the round's own
    /// controls (pause, the pause popup, a pause on losing the focus) stay still under the end card.
    /// </summary>
    public static bool IsOver(World world) => Of(world) is { _live: true };

    /// <summary>True once the round is over and the world runs live again.</summary>
    public bool IsLive => _live;

    public static ReplayViewer? Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Get<ReplayViewer>();
    }

    /// <summary>Starts watching: the round's scene is built at once, and the world's frames are the replay's from now on.</summary>
    public static ReplayViewer Start(World world, Replay replay, KeptReplay? kept)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(replay);

        // Watched again: the window keeps the replay's shape.
        Of(world)?.Stop(restoreShape: false);
        var viewer = new ReplayViewer(world, replay, kept);
        world.Services.Set(viewer);
        viewer._player.Source = world.Input.Source;
        world.Stepper = viewer;
        return viewer;
    }

    /// <summary>The overlay of the replay's scene, as the scene is built.</summary>
    internal void Attach(ReplayOverlay overlay)
    {
        _overlay = overlay;
        overlay.transport = this;
        overlay.input = _player;
        overlay.watchAgain = WatchAgain;
        overlay.save = Kept is { } kept ? () => ReplayShelf.Of(_world).Save(kept) : null;
        overlay.leaving = Leave;
    }

    public void Step(float realSeconds)
    {
        if (_live)
        {
            _world.Frame(realSeconds);
            return;
        }

        if (!_begun)
        {
            // The round is built at the recorded window's shape, where it plays exactly.
            var shape = ReplayWindowShape.Of(_world);
            if (!_shapeAsked)
            {
                _shapeAsked = true;
                shape.Request(Replay);
            }

            shape.Tick(realSeconds);
            if (shape.Waiting)
            {
                _world.Redraw();
                return;
            }

            Begin();
        }

        _player.Poll();

        // The player turned away: the replay waits, as a round would.
        if (!Screen.Of(_world).HasFocus)
        {
            Paused = true;
        }

        _overlay?.Tick(_player, realSeconds);
        var played = Play(realSeconds);
        if (_playback.Finished)
        {
            GoLive();
        }

        if (played == 0)
        {
            _world.Redraw();
        }
    }

    /// <summary>Back to the main menu; the world is the player's again, in the window's own shape.</summary>
    public void Stop() => Stop(restoreShape: true);

    private void Stop(bool restoreShape)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        if (restoreShape)
        {
            ReplayWindowShape.Of(_world).Restore();
        }

        _world.Scenes.Building -= OnBuilding;
        if (_begun && !_live)
        {
            _playback.End();
        }

        if (ReferenceEquals(_world.Stepper, this))
        {
            _world.Stepper = null;
        }

        if (ReferenceEquals(_world.Services.Get<ReplayViewer>(), this))
        {
            _world.Services.Remove<ReplayViewer>();
        }
    }

    /// <summary>Between two frames, never inside one: the round's scene is built from scratch for the replay.</summary>
    private void Begin()
    {
        _begun = true;
        _world.Time.TimeScale = 1f;
        _playback.Begin();

        // The first recorded frame plays at once: the scene is never shown as built, before its first frame.
        _owed = Replay.Frames.Length > 0 ? Replay.Frames[0].Seconds : 0f;

        // From now on a scene built is the player leaving the replay's.
        _world.Scenes.Building += OnBuilding;
    }

    private int Play(float realSeconds)
    {
        if (Paused || _playback.Finished)
        {
            _owed = 0f;
            return 0;
        }

        _owed = MathF.Min(_owed + (realSeconds * Speed), MaxOwed);

        // How many recorded frames the time owed pays for; only the last of them is drawn, so 4x
        // costs four frames' play and one frame's drawing.
        var frames = Replay.Frames;
        var next = _playback.FramesPlayed;
        var count = 0;
        var owed = _owed;
        while (next + count < frames.Length && owed >= frames[next + count].Seconds)
        {
            owed -= frames[next + count].Seconds;
            count++;
        }

        _owed = owed;
        var renderer = _world.Renderer;
        for (var i = 0; i < count && !_playback.Finished; i++)
        {
            _world.Renderer = i == count - 1 ? renderer : null;
            _playback.StepFrame();
        }

        _world.Renderer = renderer;
        return count;
    }

    private void GoLive()
    {
        _live = true;
        _playback.End();
        if (_overlay is not null)
        {
            _overlay.input = null;
        }

        // Out of recorded frames before the round was over (a cut-off file): what is left must not
        // be played by the player's own hand for points.
        if (GameController.Of(_world) is { IsDestroyed: false, gameIsRunning: true })
        {
            _world.Time.TimeScale = 0f;
            PauseControls.HoldBlade(_world, true);
        }
    }

    /// <summary>The player leaves before the end: the world is theirs again for the fade, with the blade off.</summary>
    private void Leave()
    {
        if (!_live)
        {
            GoLive();
        }

        PauseControls.HoldBlade(_world, true);
    }

    private void WatchAgain() => Start(_world, Replay, Kept);

    private void OnBuilding(SceneDefinition scene) => Stop();
}

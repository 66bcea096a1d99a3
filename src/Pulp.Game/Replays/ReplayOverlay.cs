using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// The controls over a replay being watched: P or Escape (or the round button) pauses and goes on,
/// the keys 1 to 4 (or the buttons) pick 0.5×, 1×, 2× or 4×, and the bar fills as it plays. A
/// little after the end a card shows the final score with the ways on. Runs on real time, so it
/// answers while the replay stands; it writes a text only when what it says changes.
/// </summary>
public sealed class ReplayOverlay : Behaviour
{
    /// <summary>Real seconds from the replay's end to its card: the round's own end banner has its moment.</summary>
    public const float CardDelay = 1.6f;

    private static readonly Key[] SpeedKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    private ReplayOverlayViews? _views;
    private int _shownSpeed = -1;
    private bool _shownPaused;
    private float _elapsed;
    private float _sinceEnd;
    private System.Numerics.Vector2 _laidOutFor;
    private RectTransform? _roundPause;

    /// <summary>The playback the overlay drives.</summary>
    public IReplayTransport? transport;

    /// <summary>
    /// The player's own input while the world is given a recording's; the viewer then ticks the
    /// overlay itself, once a shown frame. Null: the overlay reads the world's input in its Update.
    /// </summary>
    public InputState? input;

    /// <summary>What the end card's buttons do; a missing one hides its button.</summary>
    public Action? watchAgain;
    public Action? save;

    /// <summary>True once the end card is up.</summary>
    public bool CardIsUp => _views?.EndCard.ActiveSelf == true;

    /// <summary>Whether the bar stands in one row (a wide window) rather than two.</summary>
    public bool OneRow { get; private set; }

    internal ReplayOverlayViews Views => _views!;

    public void TogglePause()
    {
        if (transport is { Finished: false } t)
        {
            t.Paused = !t.Paused;
        }
    }

    public void SetSpeed(int index)
    {
        if (transport is not null && index >= 0 && index < ReplaySpeeds.All.Length)
        {
            transport.Speed = ReplaySpeeds.All[index];
        }
    }

    /// <summary>Raised when the player leaves the replay before its end, before the main menu is asked for.</summary>
    public Action? leaving;

    public void GoToMainMenu()
    {
        leaving?.Invoke();
        Time.TimeScale = 1f;
        ScreenFaderSingleton.Of(World)?.FadeAndLoadMainMenu();
    }

    protected override void Awake()
    {
        _views = ReplayOverlayLayout.Build(World, Transform);
        var v = _views;
        v.WatchAgain.OnClick.AddListener(() => watchAgain?.Invoke());
        v.Save.OnClick.AddListener(() => save?.Invoke());
        v.MainMenu.OnClick.AddListener(GoToMainMenu);
        v.Quit.OnClick.AddListener(() => QuitQuestion.Of(World)?.Ask());
    }

    protected override void Update()
    {
        if (input is null)
        {
            Tick(World.Input, Time.UnscaledDeltaTime);
        }
    }

    /// <summary>One shown frame of the overlay: lays out for the window, answers the player, shows the state.</summary>
    public void Tick(InputState player, float realSeconds)
    {
        ArgumentNullException.ThrowIfNull(player);
        var v = _views!;
        var size = v.Canvas.Size;
        if (size != _laidOutFor)
        {
            _laidOutFor = size;
            OneRow = ReplayOverlayLayout.Arrange(v, size);
        }

        _elapsed += realSeconds;
        v.Mark.RenderAlpha = 0.7f + (0.3f * MathF.Sin(_elapsed * 3f));
        if (transport is not { } t)
        {
            return;
        }

        if (!CardIsUp)
        {
            Listen(player);
        }

        v.Fill.FillAmount = Math.Clamp(t.Progress, 0f, 1f);
        Show(t);
        if (t.Finished && !CardIsUp)
        {
            _sinceEnd += realSeconds;
            if (_sinceEnd >= CardDelay)
            {
                ShowCard();
            }
        }
    }

    private void Listen(InputState input)
    {
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P))
        {
            TogglePause();
        }

        for (var i = 0; i < SpeedKeys.Length; i++)
        {
            if (input.GetKeyDown(SpeedKeys[i]))
            {
                SetSpeed(i);
            }
        }

        if (!input.GetMouseButtonUp(0))
        {
            return;
        }

        var at = input.MousePosition;
        var v = _views!;
        if (v.Pause.ContainsScreenPoint(at) || OnRoundPause(at))
        {
            TogglePause();
        }

        if (v.Paused.ActiveInHierarchy && v.PausedMenu.ContainsScreenPoint(at))
        {
            GoToMainMenu();
        }

        if (v.Paused.ActiveInHierarchy && v.PausedQuit.ContainsScreenPoint(at))
        {
            QuitQuestion.Of(World)?.Ask();
        }

        for (var i = 0; i < v.Speeds.Length; i++)
        {
            if (v.Speeds[i].ContainsScreenPoint(at))
            {
                SetSpeed(i);
            }
        }
    }

    // The round's own pause button stays in its corner through a replay, where the recording alone
    // presses it; a click of the player's there pauses the replay, as the button promises.
    private bool OnRoundPause(System.Numerics.Vector2 at)
    {
        _roundPause ??= World.Find(PauseMenuBuilder.PauseButtonName) is { } button ? RectTransform.Of(button) : null;
        return _roundPause is { IsDestroyed: false } r && r.SceneObject.ActiveInHierarchy && r.ContainsScreenPoint(at);
    }

    private void Show(IReplayTransport t)
    {
        var v = _views!;
        var speed = ReplaySpeeds.IndexOf(t.Speed);
        if (speed != _shownSpeed)
        {
            _shownSpeed = speed;
            for (var i = 0; i < v.SpeedImages.Length; i++)
            {
                v.SpeedImages[i].Color = i == speed ? ReplayOverlayLayout.Selected : ReplayOverlayLayout.Unselected;
            }
        }

        var paused = t.Paused && !t.Finished;
        if (paused != _shownPaused)
        {
            _shownPaused = paused;
            v.PauseBars.SetActive(!paused);
            v.PlayIcon.SetActive(paused);
            v.Paused.SetActive(paused);
            v.PausedTint.SetActive(paused);
        }
    }

    private static void PlaceInRow(Button button, float x)
    {
        var rect = RectTransform.Of(button.SceneObject);
        rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
    }

    private void ShowCard()
    {
        var v = _views!;
        var round = GameController.Of(World);
        var score = round is { IsDestroyed: false } ? GameVariables.Of(World).CurrentScore(round.gameModes) : 0;
        v.EndScore.Value = score.ToString(CultureInfo.InvariantCulture);
        v.WatchAgain.SceneObject.SetActive(watchAgain is not null);
        v.Save.SceneObject.SetActive(save is not null);

        // One of the two alone stands in the middle of its row.
        var alone = (watchAgain is null) != (save is null);
        PlaceInRow(v.WatchAgain, alone ? 0f : -ReplayOverlayLayout.EndButtonStep);
        PlaceInRow(v.Save, alone ? 0f : ReplayOverlayLayout.EndButtonStep);
        v.Bar.SceneObject.SetActive(false);
        v.Hint.SceneObject.SetActive(false);
        v.EndCard.SetActive(true);
    }
}

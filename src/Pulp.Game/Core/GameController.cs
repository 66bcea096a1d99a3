using System.Globalization;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The round controller of a game scene: starts the round of the scene's mode, drives the launch
/// scheduler while it runs, watches for its end, then shows the game-over panel, records a new best
/// and the experience, and schedules the end-of-round menu and the occasional rate popup.
/// </summary>
public sealed class GameController : Behaviour
{
    public const float TimedRoundStartDelay = 3.5f;
    public const float TextRefreshPeriod = 0.33f;
    public const float RatePopupDelay = 2.0f;
    public const int RatePopupOdds = 8;
    public const int RatePopupLuckyDraw = 2;
    public const double TimeUpThreshold = 0.01;

    public CountdownTimer? roundTimer;
    public GameModes gameModes;
    public SceneObject? gameOverPanel;
    public SceneObject[] blueXClassicMode = [];
    public SceneObject[] redXClassicMode = [];
    public Text? classicText;
    public Text? arcadeText;
    public Text? relaxText;
    public Text? classicHighestText;
    public Text? arcadeHighestText;
    public Text? relaxHighestText;
    public SceneObject? slicerGO;
    public bool gameHasStarted;
    public bool gameIsRunning;

    /// <summary>
    /// Why the round ended (a text key), taken at its end: fruit still in the air fall past
    /// afterwards and go on raising the missed count, which would make three misses read as a bomb.
    /// </summary>
    public string? EndReason { get; private set; }
    public float waitForMenuAtEnd;

    private readonly int[] _shown = [int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue];

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    /// <summary>The world's round controller: the latest game scene's.</summary>
    public static GameController? Of(World world) => WorldSlot<GameController>.Of(world);

    protected override void Awake()
    {
        WorldSlot<GameController>.Claim(this);
        PrepareInvoke(nameof(ShowPopupRate));
        PrepareInvoke(nameof(LocalPauseAndSettingsMenuCall));
        roundTimer = GetComponent<CountdownTimer>();
        gameOverPanel?.SetActive(false);
        gameIsRunning = true;
    }

    protected override void OnEnable()
    {
        GameVariables.FruitMissed = 0;
        GameVariables.ZeroScores();
        GameVariables.splatterQuadSpawnDistance = GameVariables.SplatterStartDistance;
    }

    protected override void Start()
    {
        NumberTexts.Prepare(999);
        StartRoutine(ChooseGameModeAndCallRoundStart());

        // The saved bests show from the first frame: the slow refresh runs on game time, which an
        // ad card or a pause can hold from the start.
        UpdateUIText();
        InvokeRepeating(nameof(ORU_SlowUpdate), TextRefreshPeriod, TextRefreshPeriod);
    }

    protected override void Update()
    {
        if (gameIsRunning)
        {
            MonitorGameState();
        }
    }

    protected override void OnDestroy()
    {
        WorldSlot<GameController>.Release(this);
    }

    public void ORU_SlowUpdate()
    {
        if (gameIsRunning)
        {
            UpdateUIText();
        }
    }

    public void UpdateUIText()
    {
        SetNumber(0, arcadeText, GameVariables.ArcadeModeScore);
        SetNumber(1, classicText, GameVariables.ClassicModeScore);
        SetNumber(2, relaxText, GameVariables.RelaxModeScore);
        SetNumber(3, arcadeHighestText, GameVariables.ArcadeModeHighestScore);
        SetNumber(4, classicHighestText, GameVariables.ClassicModeHighestScore);
        SetNumber(5, relaxHighestText, GameVariables.RelaxModeHighestScore);
    }

    /// <summary>A round without a clock starts at once; a timed one after a short delay, with its clock.</summary>
    public IEnumerator<Wait> ChooseGameModeAndCallRoundStart()
    {
        var mode = ModeTable.Find(gameModes);
        if (mode is { RoundSeconds: { } seconds })
        {
            yield return Wait.Seconds(TimedRoundStartDelay);
            GameVariables.SetCurrentScore(gameModes, 0);
            StartTimedRound(seconds);
        }
        else if (mode is not null)
        {
            GameVariables.SetCurrentScore(gameModes, 0);
            roundTimer!.DisableTimerText();
            gameHasStarted = true;
            foreach (var marker in blueXClassicMode)
            {
                marker.SetActive(true);
            }
        }

        yield return Wait.NextFrame;
    }

    public void StartClassicModeGame(bool hasTimer, float gameTime)
    {
        StartClock(hasTimer, gameTime);
        roundTimer!.DisableTimerText();
        gameHasStarted = true;
    }

    public void StartArcadeModeGame(bool hasTimer, float gameTime) => StartTimedRound(hasTimer ? gameTime : null);

    public void StartRelaxModeGame(bool hasTimer, float gameTime) => StartTimedRound(hasTimer ? gameTime : null);

    public void MonitorGameState()
    {
        switch (gameModes)
        {
            case GameModes.Classic:
                var missed = GameVariables.FruitMissed;
                if (missed is 0 or 1 or 2)
                {
                    if (missed > 0)
                    {
                        ShowMiss(missed - 1);
                    }

                    RequestLaunches();
                }
                else
                {
                    ShowMiss(2);
                    EndRound();
                }

                break;
            case GameModes.Arcade:
            case GameModes.Relax:
                if (TimeIsUp())
                {
                    EndRound();
                }
                else
                {
                    RequestLaunches();
                }

                break;
        }
    }

    /// <summary>
    /// Records a new best. The file keeps the larger of its value and this one, so a higher best from
    /// another copy of the game on the same folder is never lowered; memory takes the file's answer.
    /// </summary>
    public void UpdateHighestScore(int amt)
    {
        if (ModeTable.Find(gameModes) is not { } mode)
        {
            return;
        }

        GameVariables.SetBestScore(gameModes, amt);
        var score = GameVariables.CurrentScore(gameModes);
        World.Store.MaxInt(mode.BestKey, score);
        ReportHighScore(gameModes, score);
    }

    /// <summary>
    /// Adds the round's score to the experience. The file adds it in SQL rather than taking our total,
    /// so what another copy of the game added meanwhile is kept.
    /// </summary>
    public void UpdatePlayerExperienceAndLevel(int fruitDestroyed)
    {
        GameVariables.Experience += fruitDestroyed;
        World.Store.AddInt(Tags.experience, fruitDestroyed);
    }

    public void ShowPopupRate()
    {
        if (World.Random.Range(0, RatePopupOdds) == RatePopupLuckyDraw)
        {
            var popups = PopupManager.Of(World);
            if (popups is not null && !popups.IsDestroyed)
            {
                popups.OpenRatePopupWhenCalm();
            }
        }
    }

    public void LocalPauseAndSettingsMenuCall()
    {
        var menu = SettingsAndPauseMenu.Of(World);
        if (menu is not null && !menu.IsDestroyed)
        {
            menu.CallMenuOnly();
        }
    }

    /// <summary>A sliced game-over bomb: the count that ends a Classic round at the next check.</summary>
    public void TakeFruitAndEndGame()
    {
        GameVariables.FruitMissed = RoundEndReason.BombMissedCount;
        if (gameModes != GameModes.Classic)
        {
            return;
        }

        slicerGO?.SetActive(false);
        foreach (var blue in blueXClassicMode)
        {
            if (blue.ActiveInHierarchy)
            {
                blue.SetActive(false);
            }
        }

        foreach (var red in redXClassicMode)
        {
            if (!red.ActiveInHierarchy)
            {
                red.SetActive(true);
            }
        }
    }

    public void ZeroGameTimeAndEndGame()
    {
        roundTimer!.timeLeft = 0f;
        slicerGO?.SetActive(false);
    }

    public void StopTime() => Time.TimeScale = 0f;

    private void StartClock(bool hasTimer, float gameTime)
    {
        if (hasTimer)
        {
            roundTimer!.timeLeft = gameTime;
            roundTimer.stop = false;
            roundTimer.BeginDisplay();
        }
    }

    /// <summary>A timed mode's start: the clock at its seconds (none: no clock), then the round is on.</summary>
    private void StartTimedRound(float? seconds)
    {
        StartClock(seconds is not null, seconds ?? 0f);
        gameHasStarted = true;
    }

    private bool TimeIsUp() => (double)roundTimer!.timeLeft <= TimeUpThreshold && gameHasStarted;

    private void RequestLaunches() => LauncherController.Of(World)!.ReduceLaunchTimersAndLaunchObjects();

    private void ShowMiss(int index)
    {
        blueXClassicMode[index].SetActive(false);
        redXClassicMode[index].SetActive(true);
    }

    private void EndRound()
    {
        var score = GameVariables.CurrentScore(gameModes);
        PowerUpEffects.EndAtRoundEnd(World);
        // A demo round and a replay being watched show the game; neither earns nor reports anything.
        var demo = AttractMode.DemoIsOn(World) || Replays.ReplayViewer.ReplayIsOn(World);
        if (!demo)
        {
            Invoke(nameof(ShowPopupRate), RatePopupDelay);
        }

        EndReason = RoundEndReason.KeyFor(gameModes, GameVariables.FruitMissed);
        gameOverPanel?.SetActive(true);
        slicerGO?.SetActive(false);
        Invoke(nameof(LocalPauseAndSettingsMenuCall), waitForMenuAtEnd);

        if (!demo)
        {
            if (score > GameVariables.BestScore(gameModes))
            {
                UpdateHighestScore(score);
            }

            UpdatePlayerExperienceAndLevel(score);
            RecordRoundInHistory(score);
            HouseAdNetwork.Of(World).Pacing.LevelEnded();
        }

        gameIsRunning = false;

        // The texts stop refreshing now, so show the final score beside the best it may just have set.
        UpdateUIText();
    }

    private void RecordRoundInHistory(int score)
    {
        var client = GameCenter.Of(World);
        if (client is not null && !client.IsDestroyed)
        {
            client.RecordRound(gameModes, score);
        }
    }

    private void ReportHighScore(GameModes mode, int score)
    {
        var client = GameCenter.Of(World);
        if (client is not null && !client.IsDestroyed)
        {
            client.SetHighScore(mode, score);
        }
    }

    private void SetNumber(int slot, Text? text, int value)
    {
        // A score text is rebuilt only when its number changes.
        if (text is not null && _shown[slot] != value)
        {
            _shown[slot] = value;
            text.Value = NumberTexts.Of(value);
        }
    }
}

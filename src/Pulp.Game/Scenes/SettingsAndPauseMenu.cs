using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The settings and pause panel of a game scene. The pause button and Escape open and close it,
/// stopping game time while it is open; it slides in from below on real time over a dark tint. At a
/// round's end the round controller brings it in without pausing, with the round's score and the
/// mode's best, and from then on only restart and main menu close it.
/// </summary>
public sealed class SettingsAndPauseMenu : Behaviour
{
    public const float ResetGuardSeconds = 3.6f;
    public const float TextRefreshPeriod = 0.25f;

    /// <summary>More experience than a round earns: the numbers the panel's texts are made for ahead.</summary>
    private const int ReachableInARound = 5000;

    public SceneObject? tintedColorBG;
    public SceneObject? pauseMenu;
    public bool ignoreGameTime;
    public bool useScreenSizeCalculations;
    public AnimationCurve slideCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float moveSpeed = 1f;
    public bool theGameIsResetting;
    public Vector3 slideFromPosition;
    public Vector3 slideToPosition;
    public float step;
    public float deltaTime;
    public float lastRealTime;
    public Text? menuScoreField;
    public Text? menuLevelField;
    public bool readyToMove;
    public bool isPaused;
    public float localSoundVolume;
    public AudioSource? musicASource;
    public bool muteAudio;
    public Slider? musicOnOffSlider;
    public bool onlyMenuIsUp;

    // The panel's pieces that differ between a pause and a round's end.
    public SceneObject? pauseButton;
    public SceneObject? resumeButton;
    public SceneObject? saveReplayButton;
    public Text? titleText;
    public PanelFit? panelFit;
    public SceneObject? resultsRoot;
    public Text? roundScoreText;
    public Text? roundBestText;
    public SceneObject? newBestRoot;

    private readonly List<AudioSource> sources = [];
    private readonly List<Slider> sliders = [];
    private Transform? _transform;
    private int bestAtStart;
    private int shownExperience = int.MinValue;
    private int shownLevel = int.MinValue;
    private int screenWidth;
    private int screenHeight;

    /// <summary>Times this panel has paused the game; the run adds them up for --stats.</summary>
    public int PauseCount { get; private set; }

    /// <summary>True while the panel slides in or out.</summary>
    public bool IsSliding => readyToMove ? step < 1f : step > 0f;

    /// <summary>Whether the round that just ended beat the best the scene started with.</summary>
    public bool RoundSetNewBest { get; private set; }

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    public void CallPauseAndMenu()
    {
        if (onlyMenuIsUp)
        {
            return;
        }

        readyToMove = !readyToMove;
        PauseGame();
    }

    /// <summary>The window lost the focus: a running round pauses as Escape would pause it, and stays paused.</summary>
    public void PauseForFocusLoss()
    {
        var round = GameController.Of(World);
        if (isPaused || onlyMenuIsUp || theGameIsResetting || Time.IsHeld || Time.TimeScale == 0f || round is null || round.IsDestroyed || !round.gameIsRunning)
        {
            return;
        }

        CallPauseAndMenu();
    }

    public void CallMenuOnly()
    {
        // A watched replay ends under its own card, with its own ways on.
        if (Replays.ReplayViewer.IsWatching(World))
        {
            return;
        }

        onlyMenuIsUp = true;
        readyToMove = !readyToMove;
        ShowRoundResults();
    }

    public void PauseGame()
    {
        isPaused = !isPaused;
        if (isPaused)
        {
            Time.TimeScale = 0f;
            PauseCount++;
            MenuStats.Of(World).CountPause();
        }
        else
        {
            Time.TimeScale = PauseControls.ResumeTimeScale(World);
        }

        PauseControls.HoldBlade(World, isPaused);
        RefreshTitle();
    }

    public void MuteAudio()
    {
        muteAudio = !muteAudio;
        var store = World.Store;
        SetMusicMute(muteAudio);
        store.SetInt(Tags.MutedAudioKey, muteAudio ? 1 : 0);

        // Later scenes start the music as the player left it.
        var stored = store.GetInt(Tags.MutedAudioKey);
        GameVariables.mutedVolume = stored;
        musicOnOffSlider?.SetValueWithoutNotify(MusicShown(stored));
    }

    public void FaderReloadLevel()
    {
        if (LeaveRound())
        {
            ScreenFaderSingleton.Of(World)?.FadeAndReloadLevel();
        }
    }

    public void FaderLoadMainMenu()
    {
        if (LeaveRound())
        {
            ScreenFaderSingleton.Of(World)?.FadeAndLoadMainMenu();
        }
    }

    /// <summary>The rate control: opens the rate popup; nothing quits.</summary>
    public void FaderExitApplication()
    {
        var popups = PopupManager.Of(World);
        if (popups is not null && !popups.IsDestroyed)
        {
            popups.OpenRatePopup();
        }
    }

    public void ClickMoreGame() => Links.Open(World, MyConstant.linkMoreGame);

    /// <summary>Offers the game's store page to share: a browser opens it, or it goes on the clipboard.</summary>
    public void ClickShareFace() => Links.Open(World, MyConstant.linkShareApp);

    public void ClickGamecenter() => GameCenter.ShowLeaderboardOfRun(World);

    public void Debugging(string msg) => World.Log.Info(" '" + msg + "' ");

    public void Debugging() => World.Log.Info(" 'Debugging is being Called' ");

    public void TheGameIsResetting()
    {
        theGameIsResetting = true;
        Invoke(nameof(TheGameIsDoneResetting), ResetGuardSeconds);
    }

    public void TheGameIsDoneResetting() => theGameIsResetting = false;

    public void ORU_SlowUpdate() => UpdateUIText();

    public void UpdateUIText()
    {
        // Rebuilt only when the number changes.
        if (menuScoreField is not null && shownExperience != GameVariables.Experience)
        {
            shownExperience = GameVariables.Experience;
            menuScoreField.Value = NumberTexts.Of(shownExperience);
        }

        if (menuLevelField is not null && shownLevel != GameVariables.Level)
        {
            shownLevel = GameVariables.Level;
            menuLevelField.Value = NumberTexts.Of(shownLevel);
        }
    }

    public void SetupAudio()
    {
        sliders.Clear();
        SceneObject.GetComponentsInChildren(sliders);
        musicOnOffSlider = sliders.Count > 0 ? sliders[0] : null;
        localSoundVolume = 1f;

        sources.Clear();
        (Transform.Parent?.SceneObject ?? SceneObject).GetComponentsInChildren(sources);
        musicASource = sources.Count > 1 ? sources[1] : null;
        if (musicASource is not null)
        {
            musicASource.Volume = localSoundVolume * MusicVolume;
        }

        switch (GameVariables.mutedVolume)
        {
            case 1:
                muteAudio = true;
                SetMusicMute(true);
                break;
            case 0:
                muteAudio = false;
                SetMusicMute(false);
                break;
            default:
                return;
        }

        musicOnOffSlider?.SetValueWithoutNotify(MusicShown(World.Store.GetInt(Tags.MutedAudioKey)));
    }

    /// <summary>The music sits well under the effects.</summary>
    public const float MusicVolume = 0.35f;

    public Vector3 GetSlideToVecPerScreenSize()
    {
        var screen = Screen.Of(World);
        return new Vector3(screen.Width / 2, screen.Height / 2, 0f);
    }

    public Vector3 GetSlideFromVecPerScreenSize(float yPos) => new(Screen.Of(World).Width / 2, yPos, 0f);

    public void MoveMenuWhenReady()
    {
        if (readyToMove)
        {
            SlideMenuIntoView();
        }
        else
        {
            SlideMenuOutOfView();
        }
    }

    public void SlideMenuIntoView()
    {
        tintedColorBG?.SetActive(true);
        Advance(+1f);
    }

    public void SlideMenuOutOfView() => Advance(-1f);

    /// <summary>The world's settings and pause menu: the latest game scene's.</summary>
    public static SettingsAndPauseMenu? Of(World world) => WorldSlot<SettingsAndPauseMenu>.Of(world);

    protected override void Awake()
    {
        PrepareInvoke(nameof(TheGameIsDoneResetting));
        menuScoreField = World.FindWithTag(Tags.playerMenuScoreText)?.GetComponent<Text>();
        menuLevelField = World.FindWithTag(Tags.playerMenuLevelText)?.GetComponent<Text>();
        WorldSlot<SettingsAndPauseMenu>.Claim(this);
    }

    protected override void Start()
    {
        if (AdsController.Of(World) is { IsDestroyed: false, interstitial: not null } ads)
        {
            ads.ShowInterstitial();
        }

        _transform = pauseMenu?.Transform;
        lastRealTime = (float)Time.RealTime;
        FitToScreen();

        // Right from the first frame: the repeating refresh waits on game time, which a pause holds.
        UpdateUIText();
        InvokeRepeating(nameof(ORU_SlowUpdate), TextRefreshPeriod, TextRefreshPeriod);
        SetupAudio();
        bestAtStart = GameController.Of(World) is { IsDestroyed: false } round ? GameVariables.BestScore(round.gameModes) : 0;

        // What a round's end shows, made now: the experience and level it can reach, the best.
        NumberTexts.PrepareFrom(GameVariables.Experience, ReachableInARound);
        NumberTexts.PrepareFrom(GameVariables.Level, 2);
        _ = NumberTexts.Of(bestAtStart);

        // Fitted once with the results in, so the round's end finds its backdrop painted.
        panelFit?.Fit(roundOver: true);
        resultsRoot?.SetActive(false);
        RefreshTitle();
    }

    protected override void Update()
    {
        MoveMenuWhenReady();

        // While an advert card holds the game, Escape belongs to the card; while the simple popup has paused it, to nobody.
        var pausedElsewhere = Time.IsHeld || (Time.TimeScale == 0f && !isPaused) || AttractMode.DemoIsOn(World) || Replays.ReplayViewer.IsOver(World);
        if (World.Input.GetKeyDown(Key.Escape) && !theGameIsResetting && !onlyMenuIsUp && !pausedElsewhere && !MenuQuit.PopupHasEscape(World))
        {
            readyToMove = !readyToMove;
            PauseGame();
        }
    }

    protected override void OnDestroy()
    {
        WorldSlot<SettingsAndPauseMenu>.Release(this);
    }

    private void Advance(float direction)
    {
        deltaTime = Time.DeltaTime;
        if (ignoreGameTime)
        {
            var now = (float)Time.RealTime;
            deltaTime = now - lastRealTime;
            lastRealTime = now;
        }

        FitToScreen();
        if (_transform is not null)
        {
            var k = Math.Clamp(slideCurve.Evaluate(step), 0f, 1f);
            _transform.Position = Vector3.Lerp(slideFromPosition, slideToPosition, k);
        }

        step += direction * moveSpeed * deltaTime;
        if (step >= 1f)
        {
            step = 1f;
        }
        else if (step <= 0f)
        {
            step = 0f;
            if (direction < 0f)
            {
                tintedColorBG?.SetActive(false);
            }
        }

        // The pause button hides while the panel is up, so it cannot be pressed behind it.
        pauseButton?.SetActive(step <= 0f && !onlyMenuIsUp);
    }

    /// <summary>End points from the screen size; measured again when the window changes size.</summary>
    private void FitToScreen()
    {
        if (!useScreenSizeCalculations)
        {
            return;
        }

        var screen = Screen.Of(World);
        if (screen.Width == screenWidth && screen.Height == screenHeight)
        {
            return;
        }

        screenWidth = screen.Width;
        screenHeight = screen.Height;
        slideToPosition = GetSlideToVecPerScreenSize();
        slideFromPosition = new Vector3(screen.Width / 2, -screen.Height, 0f);
    }

    /// <summary>
    /// The way out of a round. A second press within the reset guard is ignored: it would schedule a
    /// second load that lands in the scene the first one made, and slide the panel back in.
    /// </summary>
    private bool LeaveRound()
    {
        if (theGameIsResetting)
        {
            return false;
        }

        var ads = AdsController.Of(World);
        if (ads is not null && !ads.IsDestroyed)
        {
            ads.ShowInterstitial();
        }

        TheGameIsResetting();
        if (isPaused)
        {
            PauseGame();
        }

        onlyMenuIsUp = false;
        readyToMove = !readyToMove;
        GameVariables.FruitMissed = 0;
        Time.TimeScale = 1f;
        return true;
    }

    /// <summary>The switch reads MUSIC: on while it plays, off when muted here or by --mute.</summary>
    private float MusicShown(int storedMute) => storedMute == 1 || AudioSettings.MutedByOption(World) ? 0f : 1f;

    private void SetMusicMute(bool muted)
    {
        if (musicASource is not null)
        {
            musicASource.Mute = muted;
        }
    }

    private void ShowRoundResults()
    {
        var round = GameController.Of(World);
        if (round is null || round.IsDestroyed)
        {
            return;
        }

        var score = GameVariables.CurrentScore(round.gameModes);
        var best = GameVariables.BestScore(round.gameModes);
        RoundSetNewBest = score > bestAtStart && score >= best;
        if (roundScoreText is not null)
        {
            roundScoreText.Value = NumberTexts.Of(score);
        }

        if (roundBestText is not null)
        {
            roundBestText.Value = NumberTexts.Of(best);
        }

        resultsRoot?.SetActive(true);
        newBestRoot?.SetActive(RoundSetNewBest);
        RefreshTitle();
    }

    private void RefreshTitle()
    {
        if (titleText is not null)
        {
            LocalizedText.Set(titleText, onlyMenuIsUp ? RoundEndReason.Current(World) : TextKeys.Paused);
        }

        resumeButton?.SetActive(!onlyMenuIsUp);
        panelFit?.Fit(onlyMenuIsUp);
    }
}

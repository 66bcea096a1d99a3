using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The persistent screen fader: covers the screen, loads a scene and uncovers it again, each step a
/// delayed call on game time scheduled by one of the fade-and-load operations. Its calls and routines
/// live on its own persistent object, so they outlive the scene that asked for them.
/// </summary>
public sealed class ScreenFaderSingleton : Singleton<ScreenFaderSingleton>, ILevelFader, IScreenCover
{
    public const int StartSceneIndex = 0;
    public const int MainMenuIndex = 1;
    public const int ClassicSceneIndex = 2;
    public const string ClassicScene = "Scene_2_GameScene(ClassicMode)";

    public RawImage? screenFadeTexture;
    public float fadeInDuration = 0.85f;
    public float fadeOutDuration = 0.95f;
    public float fadeInAlpha;
    public float fadeOutAlpha = 1f;
    public Template? faderPrefab;

    // The build index the next cover names: the scene the last fade-and-load is on its way to.
    private int _destination = -1;

    // The timed loads by build index, reused: a menu fruit's cut starts one in play.
    private readonly WaitThenCall _loads = new(ready: 2);
    private readonly Action<int> _loadIndex;

    public ScreenFaderSingleton() => _loadIndex = index => World.Scenes.Load(index);

    // Channel values of 255, as the cover is tinted: the image's colour is clamped to white when drawn.
    private static readonly Color Shown = new(255f, 255f, 255f, 255f);
    private static readonly Color Hidden = new(255f, 255f, 255f, 0f);

    // Named like its class: `GameVariables.X` in this class reads this world's state, not a static.
    private GameVariables GameVariables => GameVariables.Of(World);

    /// <summary>Whether the cover hides the scene right now.</summary>
    public bool IsCovering => screenFadeTexture is { IsDestroyed: false } image && image.DrawColor.A > 0f;

    public void FadeAndLoadLevel()
    {
        _destination = LevelAfter(World.Scenes.ActiveIndex);
        Invoke(nameof(FadeOut), 2f);
        Invoke(nameof(LoadLevel), 3f);
        Invoke(nameof(FadeIn), 4f);
    }

    public void FadeAndLoadLevelFaster()
    {
        _destination = LevelAfter(World.Scenes.ActiveIndex);
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(LoadLevel), 1f);
        Invoke(nameof(FadeIn), 3f);
    }

    public void FadeAndLoadSpecificLevel(int level)
    {
        _destination = level;
        Invoke(nameof(FadeOut), 1f);
        StartRoutine(_loads.Start(Wait.Seconds(2.2f), _loadIndex, level));
        Invoke(nameof(FadeIn), 2.75f);
    }

    public void FadeAndLoadSpecificLevelFaster(int level)
    {
        _destination = level;
        Invoke(nameof(FadeOut), 0f);
        StartRoutine(_loads.Start(Wait.Seconds(1f), _loadIndex, level));
        Invoke(nameof(FadeIn), 2f);
    }

    public void FadeAndReloadLevel()
    {
        _destination = World.Scenes.ActiveIndex;
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(ZeroOutPlayerScore), 1.15f);
        Invoke(nameof(ReloadCurrentLevel), 1.25f);
        Invoke(nameof(FadeIn), 1.75f);
    }

    public void FadeAndLoadPreviousLevel()
    {
        _destination = World.Scenes.ActiveIndex == ClassicSceneIndex ? MainMenuIndex : World.Scenes.ActiveIndex;
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(ZeroOutPlayerScore), 1.15f);
        Invoke(nameof(ReturnToPreviousScene), 1.25f);
        Invoke(nameof(FadeIn), 2.25f);
    }

    public void FadeAndGoBack()
    {
        _destination = World.Scenes.ActiveIndex == ClassicSceneIndex ? MainMenuIndex : World.Scenes.ActiveIndex;
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(ReturnToPreviousScene), 1.25f);
        Invoke(nameof(FadeIn), 2f);
    }

    public void FadeAndLoadMainMenu()
    {
        _destination = World.Scenes.ActiveIndex is 2 or 3 or 4 ? MainMenuIndex : World.Scenes.ActiveIndex;
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(LoadMainMenu), 1f);
        Invoke(nameof(FadeIn), 3f);
    }

    public void FadeAndQuitApplication()
    {
        _destination = -1;
        Invoke(nameof(FadeOut), 0f);
        Invoke(nameof(ExitApplication), 1.25f);
    }

    public void DelayedFadeOut() => Invoke(nameof(FadeOut), 1.1f);

    public void FadeIn() => Fade(Hidden, fadeInAlpha, fadeInDuration);

    public void FadeOut()
    {
        Caption?.Prepare(_destination);
        Fade(Shown, fadeOutAlpha, fadeOutDuration);
    }

    /// <summary>Where <see cref="LoadLevel"/> goes from a scene: the start scene to the menu, the menu to Classic, else nowhere.</summary>
    private static int LevelAfter(int index) => index switch
    {
        StartSceneIndex => MainMenuIndex,
        MainMenuIndex => ClassicSceneIndex,
        _ => index,
    };

    private FaderCaption? Caption => FaderReferenceSetup.Of(World) is { IsDestroyed: false } cover ? cover.GetComponent<FaderCaption>() : null;

    public void LoadLevel()
    {
        // A load takes effect at the end of the frame, so the second test still sees the start scene.
        var scenes = World.Scenes;
        if (scenes.ActiveIndex == StartSceneIndex)
        {
            scenes.Load(GameBuildList.MainMenuScene);
        }

        if (scenes.ActiveIndex == MainMenuIndex)
        {
            scenes.Load(ClassicScene);
        }
    }

    public void LoadMainMenu()
    {
        if (World.Scenes.ActiveIndex is 2 or 3 or 4)
        {
            World.Scenes.Load(GameBuildList.MainMenuScene);
        }
    }

    public void ReturnToPreviousScene()
    {
        if (World.Scenes.ActiveIndex == ClassicSceneIndex)
        {
            World.Scenes.Load(GameBuildList.MainMenuScene);
        }
    }

    public void ReloadCurrentLevel() => World.Scenes.Load(World.Scenes.ActiveName);

    /// <summary>Quits a real run; tests and tools (no run control) only stay covered.</summary>
    public void ExitApplication() => World.Services.Get<RunControl>()?.RequestQuit("the game was quit");

    public void ZeroOutPlayerScore()
    {
        GameVariables.ZeroScores();
    }

    /// <summary>Does nothing: asking for the instance is what makes the fader exist.</summary>
    public void DebugSpawn()
    {
    }

    public IEnumerator<Wait> LoadSpecificLevel(float waitTime, int levelToLoad)
    {
        yield return Wait.Seconds(waitTime);
        World.Scenes.Load(levelToLoad);
        yield return Wait.NextFrame;
    }

    protected override void Awake()
    {
        if (FaderReferenceSetup.Of(World) is null)
        {
            faderPrefab = GameVariables.screenFaderPrefab;
            if (faderPrefab is not null)
            {
                Instantiate(faderPrefab, Transform.Position, Transform.Rotation);
            }
        }

        screenFadeTexture = FaderReferenceSetup.Of(World)?.faderRawImage;

        // The run's figures tell a scene change from play by the cover.
        if (World.Services.Get<IScreenCover>() is null)
        {
            World.Services.Set<IScreenCover>(this);
        }

        // A fade starts in a frame that shows the scene: what it calls later is looked up now.
        PrepareInvoke(nameof(FadeOut));
        PrepareInvoke(nameof(FadeIn));
        PrepareInvoke(nameof(LoadLevel));
        PrepareInvoke(nameof(LoadMainMenu));
        PrepareInvoke(nameof(ReloadCurrentLevel));
        PrepareInvoke(nameof(ReturnToPreviousScene));
        PrepareInvoke(nameof(ZeroOutPlayerScore));
        PrepareInvoke(nameof(ExitApplication));
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World.Services.Get<IScreenCover>() == this)
        {
            World.Services.Remove<IScreenCover>();
        }
    }

    protected override void OnEnable() => FadeIn();

    protected override void OnDisable() => FadeOut();

    protected override void Start()
    {
        if (World.Scenes.ActiveIndex == StartSceneIndex)
        {
            FadeAndLoadLevel();
        }
    }

    private void Fade(Color cut, float alpha, float duration)
    {
        if (screenFadeTexture is { IsDestroyed: false } image)
        {
            image.Color = cut;
            Caption?.Follow();
            return;
        }

        // The image went missing: take the registered cover's and fade it on real time.
        screenFadeTexture = FaderReferenceSetup.Of(World)?.faderRawImage;
        if (FaderReferenceSetup.applicationIsQuiting(World) || screenFadeTexture is null)
        {
            return;
        }

        screenFadeTexture.CrossFadeAlpha(alpha, duration, true);
    }
}

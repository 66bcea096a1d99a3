using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run's popup manager: picks the popup language from the system language (or the
/// command line's --language) at every start, and owns the rate popup's opener. Survives
/// scene loads; a second manager removes itself.
/// </summary>
public sealed class PopupManager : Behaviour
{
    /// <summary>The opener of the rate popup; set by the setup.</summary>
    public PopupOpener? ratePopup;

    /// <summary>The device's language, read before the first frame.</summary>
    public SystemLanguage myLanguage = SystemLanguage.Unknown;

    /// <summary>The world's popup manager: the first one made; a later one removes itself.</summary>
    public static PopupManager? Of(World world) => WorldSlot<PopupManager>.Of(world);

    // The scene the waiting popup belongs to: it is dropped if the player leaves it first.
    private int _rateWaitingIn = -1;
    private AchievementToast? _toast;

    protected override void Awake()
    {
        var instance = Of(World);
        if (instance is null || instance.IsDestroyed)
        {
            WorldSlot<PopupManager>.Claim(this);
        }
        else if (instance != this)
        {
            World.Destroy(SceneObject);
            return;
        }

        World.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start()
    {
        myLanguage = DeviceLanguage.Of(World);
        SetDefaultLanguage();
    }

    protected override void OnDestroy()
    {
        WorldSlot<PopupManager>.Release(this);
    }

    public void OpenRatePopup() => ratePopup?.OpenPopup();

    /// <summary>The popup the game opens by itself: it waits while a toast is in sight or a panel slides.</summary>
    public void OpenRatePopupWhenCalm()
    {
        _rateWaitingIn = World.Scenes.LoadCount;
        OpenWaitingPopup();
    }

    protected override void Update() => OpenWaitingPopup();

    private void OpenWaitingPopup()
    {
        if (_rateWaitingIn < 0)
        {
            return;
        }

        if (_rateWaitingIn != World.Scenes.LoadCount || World.Scenes.IsLoadPending)
        {
            _rateWaitingIn = -1;
            return;
        }

        if (_toast is null || _toast.IsDestroyed)
        {
            _toast = World.FindObjectOfType<AchievementToast>();
        }

        var panel = SettingsAndPauseMenu.Of(World);
        var toastUp = _toast is { IsDestroyed: false, InSight: true };
        var panelMoving = panel is { IsDestroyed: false } && panel.IsSliding;
        if (toastUp || panelMoving)
        {
            return;
        }

        _rateWaitingIn = -1;
        OpenRatePopup();
    }

    /// <summary>Stores the language index under "Key_Language", over any earlier value: the player's pick, else the system's.</summary>
    public void SetDefaultLanguage()
    {
        // An equal value is left as it is: nothing changes, and a start writes nothing it need not.
        var index = LanguageIndex();
        var store = World.Store;
        if (!store.HasKey(MyConstant.Key_Language) || store.GetInt(MyConstant.Key_Language) != index)
        {
            store.SetInt(MyConstant.Key_Language, index);
        }
    }

    private int LanguageIndex()
    {
        var asked = World.Services.Get<RunControl>()?.Language;
        if (asked is null)
        {
            return GameTexts.Chosen(World.Store) ?? PopupLanguages.IndexFor(myLanguage);
        }

        if (PopupLanguages.IndexForCode(asked) is { } index)
        {
            return index;
        }

        World.Log.Warning($"There are no texts in '{asked}'; the popup speaks English.");
        return PopupLanguages.English;
    }
}

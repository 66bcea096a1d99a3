using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Fills the rate popup's message in the stored language through the localisation manager.</summary>
public sealed class TextRatePopup : Behaviour
{
    public const string TextKey = "textRatePopup";

    public Text? text;

    public LocalizationManager? languageManager;

    private readonly Action<LocalizationManager> _changed;
    private bool _started;

    public TextRatePopup() => _changed = OnChangeLanguage;

    // Heard from the copy's making: a popup made ahead subscribes then, not as it opens in play.
    protected override void Awake()
    {
        languageManager = LocalizationManager.Of(World);
        languageManager.OnChangeLanguage += _changed;
    }

    protected override void Start()
    {
        _started = true;
        SetLanguage(World.Store.GetInt(MyConstant.Key_Language));
    }

    protected override void OnEnable()
    {
        // The first activation comes before Start, which sets the language itself.
        if (_started)
        {
            SetLanguage(World.Store.GetInt(MyConstant.Key_Language));
        }
    }

    protected override void OnDestroy()
    {
        // A destroyed popup must not hear later language changes.
        if (languageManager is not null)
        {
            languageManager.OnChangeLanguage -= _changed;
        }
    }

    /// <summary>Switches the manager to the language of the index; an index outside the table changes nothing.</summary>
    public void SetLanguage(int index)
    {
        if (languageManager is not null && index >= 0 && index < PopupLanguages.Codes.Count)
        {
            languageManager.ChangeLanguage(PopupLanguages.Codes[index]);
        }
    }

    public void OnChangeLanguage(LocalizationManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (!IsDestroyed && text is not null)
        {
            text.Value = manager.GetTextValue(TextKey);
        }
    }
}

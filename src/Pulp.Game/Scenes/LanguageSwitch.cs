using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The settings panel's language row: shows the language in use by its own name, and each press
/// moves to the next of the nineteen, kept for later runs; every text changes at once.
/// </summary>
public sealed class LanguageSwitch : Behaviour
{
    public Text? valueText;

    protected override void OnEnable() => Show();

    public void Next()
    {
        var texts = GameTexts.Of(World);
        texts.Choose((texts.LanguageIndex + 1) % PopupLanguages.Codes.Count);
        Show();
    }

    private void Show()
    {
        if (valueText is not null)
        {
            var texts = GameTexts.Of(World);
            valueText.Value = texts.In(texts.LanguageIndex, TextKeys.LanguageName) ?? texts.Language;
        }
    }
}

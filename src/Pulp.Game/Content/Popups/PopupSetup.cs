using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The run's popup manager with the rate popup's opener, and the game's texts in the
/// localisation manager. Made once, before the first scene; the manager keeps itself across loads.
/// </summary>
internal static class PopupSetup
{
    public const string TextsResource = "Pulp.Game.texts.tsv";

    public static PopupManager AddTo(World world)
    {
        LoadTexts(LocalizationManager.Of(world));
        PopupStats.Of(world);

        var template = RatePopupTemplate.Create(world);
        world.Resources.Register(RatePopupTemplate.Path, template);
        var obj = world.CreateObject("PopupManager");
        var manager = obj.AddComponent<PopupManager>();
        var opener = obj.AddComponent<PopupOpener>();
        opener.popupPrefab = template;
        manager.ratePopup = opener;
        return manager;
    }

    public static void LoadTexts(LocalizationManager manager)
    {
        using var stream = typeof(PopupSetup).Assembly.GetManifestResourceStream(TextsResource)
            ?? throw new InvalidOperationException($"The text table {TextsResource} is missing from the game.");
        using var reader = new StreamReader(stream);
        manager.Load(reader);
    }
}

using Pulp.Engine;

namespace Pulp.Game;

/// <summary>One short name a player can type instead of a scene's index or full name.</summary>
public sealed record SceneShortcut(string Name, string SceneName, string Title, string Summary);

/// <summary>
/// Short names for the scenes a player starts in by hand: the start, the menu, the modes and the showcase.
/// They ignore case; indices and full names keep working beside them.
/// </summary>
public static class SceneShortcuts
{
    public static IReadOnlyList<SceneShortcut> All { get; } =
    [
        new("start", StartSceneBuilder.SceneName, "Start", "the title, then the main menu"),
        new("menu", GameBuildList.MainMenuScene, "Main menu", "slice a fruit to pick a mode"),
        new("classic", ModeTable.Classic.SceneName, "Classic", "no clock, the third missed fruit or a game-over bomb ends the round"),
        new("arcade", ModeTable.Arcade.SceneName, "Arcade", "60 seconds, minus-ten bombs and power-up bananas"),
        new("relax", ModeTable.Relax.SceneName, "Relax", "90 seconds, fruit only"),
        new("showcase", ShowcaseSceneBuilder.SceneName, "Showcase", "the engine's lit balls, sprites and particles, for benchmarks"),
        new("test", StoreTestSceneBuilder.SceneName, "Test", "the store view and the rate popup, tried by hand"),
    ];

    /// <summary>The shortcut of a scene, if it has one.</summary>
    public static SceneShortcut? For(SceneDefinition scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var s in All)
        {
            if (s.SceneName == scene.Name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Finds a scene by index, full name or short name; names ignore case.</summary>
    public static SceneDefinition? Resolve(BuildList list, string text)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(text);
        var exact = list.Resolve(text);
        if (exact is not null)
        {
            return exact;
        }

        foreach (var s in All)
        {
            if (string.Equals(s.Name, text, StringComparison.OrdinalIgnoreCase))
            {
                return list.Find(s.SceneName);
            }
        }

        return FindIgnoringCase(list.Scenes, text) ?? FindIgnoringCase(list.Unlisted, text);
    }

    private static SceneDefinition? FindIgnoringCase(IReadOnlyList<SceneDefinition> scenes, string name)
    {
        foreach (var scene in scenes)
        {
            if (string.Equals(scene.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return scene;
            }
        }

        return null;
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Colours and pieces the start scene, the main menu and the panels share.</summary>
internal static class MenuLook
{
    public static readonly Color TitleColor = new(1f, 0.78f, 0.2f);
    public static readonly Color ButtonColor = new(0.85f, 0.42f, 0.16f);
    public static readonly Color QuietButtonColor = new(0.32f, 0.2f, 0.14f);
    public static readonly Color PanelColor = new(0.17f, 0.1f, 0.07f, 1f);

    /// <summary>Canvas units per world unit: the camera shows 100 units over the canvas's 1080.</summary>
    public const float CanvasPerWorld = 1080f / 100f;

    /// <summary>The title, big, in the juice-orange of the game.</summary>
    public static Text Title(Transform canvas, Vector2 position, float size)
    {
        var rect = UiKit.Element(canvas, "Title", UiKit.Centre, UiKit.Centre, position, new Vector2(880f, size * 1.1f));
        var text = UiKit.Label(rect, "PULP", size, TextAnchor.MiddleCenter, TitleColor);
        text.OutlineWidth = size * 0.045f;
        text.Spacing = 1.15f;
        ScreenTexts.Of(canvas.SceneObject.World).Add(rect, ScreenTextRole.Fixed);
        return text;
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// "DAILY CHALLENGE" across the top of the round the menu's button started, so the player knows
/// this is the day's round that everyone plays. It floats: in a narrow window it moves off the
/// score and the clock, as the demo's mark does.
/// </summary>
internal static class DailyChallengeMark
{
    public const string ObjectName = "DailyChallengeMark";

    /// <summary>Puts the mark into the scene just built.</summary>
    public static void AddTo(World world)
    {
        var canvas = UiKit.Canvas(world, ObjectName, 40);
        var rect = UiKit.Element(canvas.Transform, "Label", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(620f, 80f));
        UiKit.Label(rect, "DAILY CHALLENGE", 54f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        ScreenTexts.Of(world).Add(rect, ScreenTextRole.Floating);
    }
}

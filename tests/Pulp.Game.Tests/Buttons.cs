using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests;

/// <summary>The mouse on an interface element, at the middle of its rectangle on screen.</summary>
internal static class Buttons
{
    public static Vector2 Centre(SceneObject element) => element.GetComponent<RectTransform>()!.GetScreenRect().Center;

    /// <summary>Pressed over the element on one frame and released on the next, as a player clicks.</summary>
    public static void Click(HeadlessHost host, SceneObject button)
    {
        host.Press(Centre(button));
        host.Release();
    }

    /// <summary>Pressed and released between two frames: a quick click, a touchpad tap.</summary>
    public static void QuickClick(HeadlessHost host, SceneObject button) => host.Click(Centre(button));
}

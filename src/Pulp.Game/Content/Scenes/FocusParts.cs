using Pulp.Engine;

namespace Pulp.Game;

/// <summary>What the keyboard and gamepad need of a screen: its controls as buttons and a focus scope over them.</summary>
internal static class FocusParts
{
    /// <summary>Makes a hit-tested rectangle a button the keyboard can focus and press.</summary>
    public static Button Pressable(RectTransform rect, Action press)
    {
        var button = rect.SceneObject.GetComponent<Button>() ?? rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(press);
        return button;
    }

    /// <summary>A focus scope on <paramref name="root"/>; with no <paramref name="order"/>, all its controls in hierarchy order.</summary>
    public static FocusScope Scope(SceneObject root, int priority, Selectable? first = null, params Selectable[] order)
    {
        var scope = root.GetComponent<FocusScope>() ?? root.AddComponent<FocusScope>();
        scope.priority = priority;
        scope.firstSelected = first;
        scope.order = order;
        return scope;
    }
}

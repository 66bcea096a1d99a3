using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Small helpers for laying out a scene's interface in reference units (1920×1080).</summary>
internal static class UiKit
{
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static Canvas Canvas(World world, string name, int sortOrder)
    {
        var obj = world.CreateObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Set(anchor, anchor, pivot, position, size);
        return rect;
    }

    public static RectTransform Stretched(Transform parent, string name)
    {
        var obj = parent.SceneObject.World.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>Bold white text with a dark outline and shadow, so it reads on any background.</summary>
    public static Text Label(RectTransform rect, string value, float fontSize, TextAnchor alignment, Color? color = null)
    {
        var text = rect.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color ?? Color.White;
        text.OutlineWidth = MathF.Max(2f, fontSize * 0.05f);
        text.OutlineColor = new Color(0.08f, 0.04f, 0.02f, 0.9f);
        text.ShadowOffset = new Vector2(0f, -fontSize * 0.06f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        text.RaycastTarget = false;
        return text;
    }

    public static Image Picture(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.PreserveAspect = sprite is not null;
        image.RaycastTarget = false;
        return image;
    }
}

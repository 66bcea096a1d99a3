/*
 * Builds interface objects from code: Canvas, Element and Stretched create a scene object with its
 * rect, while Label and Picture add a component to a rect that exists already. Button joins these
 * steps into a clickable image with a centred label. The helpers return what they made, so a
 * caller can override the defaults set here, such as raycasts being off. Label passes its words
 * through Localize, and Rounded shares its painted sprites through one static cache behind a lock.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Small helpers for laying out a scene's interface in reference units (1920×1080).</summary>
internal static class UiKit
{
    /// <summary>
    /// Keyed by whole width and height. Entries stay for the life of the process and are shared by
    /// all users of that size, so tint the image and leave the sprite alone.
    /// </summary>
    private static readonly Dictionary<(int, int), Sprite> RoundedSprites = [];

    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static Canvas Canvas(World world, string name, int sortOrder, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>().Fitted();
        canvas.SortOrder = sortOrder;
        obj.AddComponent<RectTransform>();
        return canvas;
    }

    /// <summary>
    /// The one anchor serves as both minimum and maximum, so the rect keeps its given size whatever
    /// the parent's size.
    /// </summary>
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
        // Five percent of the font size, but at least 2, so text under 40 keeps a visible outline:
        // 30 would give 1.5 and gets 2.
        text.OutlineWidth = MathF.Max(2f, fontSize * 0.05f);
        text.OutlineColor = new Color(0.08f, 0.04f, 0.02f, 0.9f);
        text.ShadowOffset = new Vector2(0f, -fontSize * 0.06f);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        text.RaycastTarget = false;
        Localize(text, value);
        rect.SceneObject.AddComponent<ShrinkToFit>();
        return text;
    }

    /// <summary>A text whose words the tables know follows the run's language; other words are counted as untranslated.</summary>
    public static void Localize(Text text, string english)
    {
        ArgumentNullException.ThrowIfNull(text);
        var texts = GameTexts.Of(text.World);
        // Without a key the text keeps the English value it already has.
        if (texts.KeyOf(english) is { } key)
        {
            LocalizedText.Set(text, key);
        }
        else
        {
            texts.NoteUntranslated(english);
        }
    }

    public static Image Picture(RectTransform rect, Sprite? sprite, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        // A plain colour has no shape to keep. Callers that stretch a sprite over their rect set
        // this back to false.
        image.PreserveAspect = sprite is not null;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A large rounded button with its label; the image darkens while pressed.</summary>
    public static Button Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string label, Color color, float fontSize = 48f)
    {
        // The pivot is the centre whatever the anchor, so position gives the offset of the
        // button's middle.
        var rect = Element(parent, name, anchor, Centre, position, size);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = Rounded(size);
        image.Color = color;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.HighlightedColor = new Color(1.12f, 1.12f, 1.12f, 1f);
        button.PressedColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        var text = Element(rect.Transform, "Label", Centre, Centre, Vector2.Zero, size);
        Label(text, label, fontSize, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>A white rounded rectangle at the size it is shown, so its corners stay round; tinted by its image.</summary>
    public static Sprite Rounded(Vector2 size)
    {
        // Fractions are cut off, so sizes that differ only after the point share a sprite.
        var key = ((int)size.X, (int)size.Y);
        // Painting happens inside the lock, so two threads asking for a new size paint it once.
        lock (RoundedSprites)
        {
            if (!RoundedSprites.TryGetValue(key, out var sprite))
            {
                sprite = Sprite.Create(PaintRounded(key.Item1 / 2, key.Item2 / 2), 100f);
                RoundedSprites[key] = sprite;
            }

            return sprite;
        }
    }

    private static Texture2D PaintRounded(int w, int h)
    {
        // Half the shown size is sharp enough; a thin light rim on top gives the button some body.
        var t = new Texture2D(Math.Max(w, 8), Math.Max(h, 8), "Rounded");
        // At most 28 pixels, shown as about 56 units; a 130×50 texture gets 45 percent of its
        // short side, 22.5.
        var r = MathF.Min(28f, MathF.Min(t.Width, t.Height) * 0.45f);
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // How far the pixel's centre lies beyond the inner box that is r smaller on each
                // side; zero along the straight middle. With dy it gives the distance d from that
                // box, which rounds the corners.
                var dx = MathF.Max(0f, MathF.Abs(x + 0.5f - (t.Width / 2f)) - ((t.Width / 2f) - r));
                var dy = MathF.Max(0f, MathF.Abs(y + 0.5f - (t.Height / 2f)) - ((t.Height / 2f) - r));
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Fades over one pixel at the edge. In a 130×50 texture, x 0 halfway up has d 22
                // and alpha 0.5, while the corner pixel has d 31.1 and alpha 0.
                var a = Math.Clamp(r - d, 0f, 1f);
                var k = 0.82f + (0.18f * y / t.Height);
                // The smallest texture, 8 pixels, has r 3.6, so its middle still stays outside
                // this three-pixel rim.
                if (r - d < 3f)
                {
                    k *= 1.15f;
                }

                // The rim's factor can lift k above 1, hence the cap on each channel.
                t.SetPixel(x, y, new Color(MathF.Min(1f, k), MathF.Min(1f, k), MathF.Min(1f, k), a));
            }
        }

        // Clamping keeps filtering at the border from mixing in pixels of the opposite edge.
        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }
}

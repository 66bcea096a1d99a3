using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The screen fader's cover: a canvas over everything with one full-screen raw image and its
/// <see cref="FaderReferenceSetup"/>. Registered at its resource path before the game state loads.
/// </summary>
public static class FaderCoverTemplate
{
    public const string CanvasName = "KEPFaderCanvas";
    public const string CoverName = "FaderCover";

    /// <summary>
    /// Above every canvas of the game, below the advert cards: a scene that opens with an interstitial
    /// shows it over the cover, and the uncover (on game time, which the card holds) follows its close.
    /// </summary>
    public const int SortOrder = 800;

    private static readonly Lazy<Texture2D> CoverTexture = new(PaintCover);

    public static readonly Template Template = new("KEPFaderPrefab(DontDestroyOnLoad)", Build);

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(Tags.ScreenFaderPrefabPath, Template);
    }

    private static SceneObject Build(World world)
    {
        var canvas = UiKit.Canvas(world, CanvasName, SortOrder);
        var cover = UiKit.Stretched(canvas.Transform, CoverName);
        var image = cover.SceneObject.AddComponent<RawImage>();
        image.Texture = CoverTexture.Value;
        image.Color = new Color(1f, 1f, 1f, 0f);

        // The cover only hides; clicks go through to whatever is underneath once it lifts.
        image.RaycastTarget = false;
        cover.SceneObject.AddComponent<FaderReferenceSetup>();

        // While it covers, nothing under it can be reached: the keyboard's focus and its ring go
        // (cards and the quit question, drawn over the cover, still take the keyboard).
        FocusParts.Scope(cover.SceneObject, FocusPriorities.Cover).isOpen = () => image.DrawColor.A > 0f;

        // The background shows through, a shade darker behind the name of the scene on the way.
        var caption = cover.SceneObject.AddComponent<FaderCaption>();
        caption.cover = image;
        var shade = UiKit.Element(cover.Transform, "CaptionShade", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(4000f, 260f));
        caption.shade = UiKit.Picture(shade, null, new Color(0f, 0f, 0f, 0.45f));
        // One line inside the narrowest canvas; a long name shrinks.
        var title = UiKit.Element(cover.Transform, "CaptionTitle", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(ScreenFit.LineWidth, 200f));
        caption.title = UiKit.Label(title, string.Empty, 150f, TextAnchor.MiddleCenter, MenuLook.TitleColor);
        caption.title.WordWrap = false;
        caption.Follow();
        return canvas.SceneObject;
    }

    /// <summary>A deep warm dark, a shade lighter in the middle, so a cut reads as a curtain and not a blank screen.</summary>
    private static Texture2D PaintCover()
    {
        const int S = 64;
        var t = new Texture2D(S, S, "FaderCover");
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                var dx = (x - (S / 2f)) / (S / 2f);
                var dy = (y - (S / 2f)) / (S / 2f);
                var k = 1f - (0.5f * MathF.Min(1f, (dx * dx) + (dy * dy)));
                t.SetPixel(x, y, new Color(0.09f * k, 0.05f * k, 0.04f * k, 1f));
            }
        }

        t.WrapMode = WrapMode.Clamp;
        t.Apply();
        return t;
    }
}

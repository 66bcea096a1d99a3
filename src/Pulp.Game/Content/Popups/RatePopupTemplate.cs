using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The rate popup window: a rounded panel with a row of stars, the message in the player's
/// language, a large rate button and a close cross. Its animator opens it with a small
/// overshoot and has the closing state; both run on real time, so the popup opens while paused.
/// Buttons carry pictures rather than words, so they need no translation.
/// </summary>
internal static class RatePopupTemplate
{
    public const string Path = "Prefabs/RatePopup";
    public const string WindowName = "Window";
    public const string RateButtonName = "RateButton";
    public const string CloseButtonName = "CloseButton";

    public static readonly Vector2 Size = new(1040f, 600f);

    private static readonly Color PanelFill = new(0.22f, 0.13f, 0.08f, 0.97f);
    private static readonly Color PanelEdge = new(0.98f, 0.66f, 0.18f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color RateGreen = new(0.3f, 0.74f, 0.28f, 1f);

    // Painted once a process, on a worker once the first frame is shown rather than in the frame
    // a popup opens (or on the way to the first frame), and shared by every copy.
    private static readonly Lazy<Pictures> Art = new(() => new Pictures(
        PopupArt.Panel(520, 300, 36f, 5f, PanelFill, PanelEdge, "PopupPanel"),
        PopupArt.Panel(200, 64, 30f, 3f, RateGreen, new Color(0.16f, 0.45f, 0.14f, 1f), "RateButton"),
        PopupArt.Panel(64, 64, 32f, 3f, new Color(0.55f, 0.18f, 0.12f, 1f), PanelEdge, "CloseDisc"),
        PopupArt.Star(64, Gold),
        PopupArt.Star(64, Color.White),
        PopupArt.Cross(64, 9f, Color.White)));

    public static Template Create(World world)
    {
        DeferredWork.Of(world).Start(static () => _ = Art.Value);
        return new Template("RatePopup", static world => Build(world, Art.Value));
    }

    private static SceneObject Build(World world, Pictures art)
    {
        var (panel, button, closeDisc, star, whiteStar, cross) = art;
        var root = world.CreateObject("RatePopup");
        root.AddComponent<RectTransform>().Set(UiKit.Centre, UiKit.Centre, UiKit.Centre, Vector2.Zero, Size);
        var popup = root.AddComponent<Popup>();

        var window = UiKit.Stretched(root.Transform, WindowName);
        window.SceneObject.AddComponent<CanvasGroup>();
        var face = window.SceneObject.AddComponent<Image>();
        face.Sprite = panel;

        for (var i = 0; i < 5; i++)
        {
            var size = i == 2 ? 92f : 72f;
            var x = (i - 2) * 96f;
            var y = -40f - (MathF.Abs(i - 2) * 10f);
            UiKit.Picture(UiKit.Element(window.Transform, "Star", new Vector2(0.5f, 1f), UiKit.Centre, new Vector2(x, y), new Vector2(size)), star, Color.White);
        }

        var message = UiKit.Element(window.Transform, "Message", UiKit.Centre, UiKit.Centre, new Vector2(0f, 20f), new Vector2(920f, 290f));
        var text = UiKit.Label(message, string.Empty, 46f, TextAnchor.MiddleCenter);
        text.WordWrap = true;
        root.AddComponent<TextRatePopup>().text = text;

        var rate = UiKit.Element(window.Transform, RateButtonName, new Vector2(0.5f, 0f), UiKit.Centre, new Vector2(0f, 90f), new Vector2(400f, 128f));
        AddButton(rate, button, popup.Rate);
        UiKit.Picture(UiKit.Element(rate.Transform, "Icon", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(84f)), whiteStar, Color.White);

        var close = UiKit.Element(window.Transform, CloseButtonName, UiKit.TopRight, UiKit.Centre, new Vector2(-18f, -18f), new Vector2(96f));
        AddButton(close, closeDisc, popup.Close);
        UiKit.Picture(UiKit.Element(close.Transform, "Icon", UiKit.Centre, UiKit.Centre, Vector2.Zero, new Vector2(60f)), cross, Color.White);

        AddAnimator(root, window.SceneObject);
        var scope = FocusParts.Scope(root, FocusPriorities.RatePopup, rate.SceneObject.GetComponent<Button>());
        scope.onBack = popup.Close;
        return root;
    }

    private static void AddButton(RectTransform rect, Sprite sprite, Action click)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        var control = rect.SceneObject.AddComponent<Button>();
        control.TargetGraphic = image;
        control.OnClick.AddListener(click);
    }

    private static void AddAnimator(SceneObject root, SceneObject window)
    {
        var animator = root.AddComponent<Animator>();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.AddState("Open", 0.35f)
            .Animate(AnimatedProperty.Scale, new AnimationCurve(new Keyframe(0f, 0.7f), new Keyframe(0.22f, 1.04f), new Keyframe(0.35f, 1f)), window)
            .Animate(AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 0f, 0.18f, 1f), window);
        animator.AddState("Close", 0.2f)
            .Animate(AnimatedProperty.Scale, AnimationCurve.EaseInOut(0f, 1f, 0.2f, 0.8f), window)
            .Animate(AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0f, 1f, 0.2f, 0f), window);
    }

    private sealed record Pictures(Sprite Panel, Sprite Button, Sprite CloseDisc, Sprite Star, Sprite WhiteStar, Sprite Cross);
}

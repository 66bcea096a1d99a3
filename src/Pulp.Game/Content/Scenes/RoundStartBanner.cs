using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Timings of the round-start banner in one mode, game seconds from the scene's start.</summary>
internal readonly record struct BannerTiming(float RowSlideDelay, float RowFadeDelay, float RowFadeTime, float GoSlideDelay, float GoFadeDelay, float GoFadeTime);

/// <summary>
/// The round-start banner of a game scene: "60 SECONDS" or "90 SECONDS" slides in from the left,
/// then "GO!" from the right as the clock starts; Classic, which starts at once, shows only "GO!".
/// Its words are in the run's language.
/// </summary>
internal static class RoundStartBanner
{
    public const string CanvasName = "RoundStartCanvas";

    /// <summary>Screen pixels the banner's parts slide in from, at least; a wider window, its width.</summary>
    public const float SlideDistance = 1400f;

    // Timed rounds start 3.5 s in: the length shows first, and "GO!" lands just before the clock runs.
    public static readonly BannerTiming Timed = new(0.15f, 2.3f, 0.6f, 2.6f, 4.1f, 0.5f);

    // Classic starts at once, so "GO!" comes straight away and goes soon.
    public static readonly BannerTiming Classic = new(0.15f, 2.3f, 0.6f, 0.2f, 1.4f, 0.5f);

    public static BannerTiming For(GameModes mode) => mode == GameModes.Classic ? Classic : Timed;

    public static void AddTo(World world, GameModes mode)
    {
        ArgumentNullException.ThrowIfNull(world);
        var timing = For(mode);
        var canvas = UiKit.Canvas(world, CanvasName, 15).Transform;
        var root = UiKit.Stretched(canvas, "RoundStartText");

        // The row's parts sit in one group so they slide as one.
        var row = UiKit.Element(root.Transform, "LengthRow", UiKit.Centre, UiKit.Centre, new Vector2(0f, 130f), new Vector2(1100f, 180f));
        var amount = Word(UiKit.Element(row.Transform, "AmountText", UiKit.Centre, UiKit.Centre, new Vector2(-400f, 0f), new Vector2(260f, 170f)), "60", 150f, EffectArt.Banner, TextAnchor.MiddleRight);
        var seconds = Word(UiKit.Element(row.Transform, "SecondsText", UiKit.Centre, UiKit.Centre, new Vector2(150f, 0f), new Vector2(760f, 170f)), "SECONDS", 150f, EffectArt.Banner, TextAnchor.MiddleLeft);
        row.SceneObject.AddComponent<ScaleToFit>();
        ScreenTexts.Of(world).Add(row, ScreenTextRole.Fixed);
        var go = Word(UiKit.Element(root.Transform, "GoText", UiKit.Centre, UiKit.Centre, new Vector2(0f, -60f), new Vector2(760f, 260f)), "GO!", 200f, EffectArt.Go, TextAnchor.MiddleCenter);
        ScreenTexts.Of(world).Add(go.SceneObject.GetComponent<RectTransform>()!, ScreenTextRole.Fixed);
        // From out of sight, however wide the window.
        var distance = MathF.Max(SlideDistance, Screen.Of(world).Width);
        Mover(row.SceneObject, timing.RowSlideDelay, -distance);
        Mover(go.SceneObject, timing.GoSlideDelay, distance);

        var fade = root.SceneObject.AddComponent<GenericUIElementFade>();
        fade.secondsTextImage = seconds;
        fade.amtTextImage = amount;
        fade.goTextImage = go;
        fade.fadeOutDelayTime = timing.RowFadeDelay;
        fade.fadeOutCompletedValue = 0f;
        fade.fadeOutSpeed = timing.RowFadeTime;
        fade.fadeOutDelayTimeForGoText = timing.GoFadeDelay;
        fade.fadeOutCompletedValueForGoText = 0f;
        fade.fadeOutSpeedForGoText = timing.GoFadeTime;
    }

    /// <summary>A big word in the lettering's colours: its top colour, its dark outline, a drop shadow.</summary>
    private static Text Word(RectTransform rect, string english, float size, LetterStyle style, TextAnchor alignment)
    {
        var text = UiKit.Label(rect, english, size, alignment, style.Top);
        text.WordWrap = false;
        text.OutlineWidth = size * 0.07f;
        text.OutlineColor = style.Outline;
        return text;
    }

    private static void Mover(SceneObject element, float delay, float from)
    {
        var mover = element.AddComponent<AnimationCurveMover>();
        mover.moveDelayTime = delay;
        mover.slideFromDistance = new Vector3(from, 0f, 0f);
        mover.destroyAfterMove = true;

        // Slow at first, then closing in fast: most of the way is covered in the first half second.
        mover.moveSpeed = 1.6f;
        mover.aCurve = new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(0.6f, 0.3f), new Keyframe(1f, 1f));
    }
}

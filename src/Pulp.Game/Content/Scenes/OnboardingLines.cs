using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The first-run lines: how to start, over the main menu; how Classic is played, over its first round.</summary>
internal static class OnboardingLines
{
    public const string MenuHintName = "FirstSliceHint";
    public const string ClassicLineName = "FirstClassicLine";

    private static readonly Color HintColor = new(1f, 0.93f, 0.8f);

    /// <summary>Between the title and the fruit, until the first slice; the menu's layout makes room for it.</summary>
    public static RectTransform? AddMenuHint(World world, Transform canvas)
    {
        var onboarding = Onboarding.Of(world);
        if (!onboarding.ShowsMenuHint)
        {
            return null;
        }

        var hint = Line(canvas, MenuHintName, FrontTexts.HintFirstSlice, new Vector2(0f, 215f), 54f);
        hint.doneWhen = () => onboarding.FirstSliceDone;
        return hint.text!.RectTransform;
    }

    /// <summary>Over the first Classic round of a first run, above the "GO!", until the first cut or the round's end.</summary>
    public static void AddClassicLine(World world, Transform canvas, GameModes mode)
    {
        if (mode != GameModes.Classic || AttractMode.DemoIsOn(world) || !Onboarding.Of(world).TakeClassicLine())
        {
            return;
        }

        var stats = SlicingStats.Ensure(world);
        var cutBefore = stats.Cut;
        var line = Line(canvas, ClassicLineName, FrontTexts.HintFirstClassic, new Vector2(0f, 250f), 46f);
        line.doneWhen = () => stats.Cut > cutBefore;

        // The round's end brings its banner and panel: the line has no more to say.
        line.goneWhen = () => GameController.Of(world) is { gameIsRunning: false };
    }

    /// <summary>Up to two lines across <see cref="ScreenFit.LineWidth"/>, shrunk where a language needs more; toasts and combo texts keep off it.</summary>
    private static OnboardingHint Line(Transform canvas, string name, string value, Vector2 at, float size)
    {
        var rect = UiKit.Element(canvas, name, UiKit.Centre, UiKit.Centre, at, new Vector2(ScreenFit.LineWidth, TwoLines(size)));
        var hint = rect.SceneObject.AddComponent<OnboardingHint>();
        hint.text = UiKit.Label(rect, value, size, TextAnchor.MiddleCenter, HintColor);
        hint.text.WordWrap = true;
        ScreenTexts.Of(canvas.SceneObject.World).Add(rect, ScreenTextRole.Fixed);
        return hint;
    }

    /// <summary>The height two lines of this size take, with room for the outline.</summary>
    public static float TwoLines(float size) => (size * (1f + TextMetrics.LineHeight)) + 12f;
}

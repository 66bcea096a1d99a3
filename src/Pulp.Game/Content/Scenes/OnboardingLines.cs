using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>The first-run lines: how to start, over the main menu; how Classic is played, over its first round.</summary>
internal static class OnboardingLines
{
    public const string MenuHintName = "FirstSliceHint";
    public const string ClassicLineName = "FirstClassicLine";

    private static readonly Color HintColor = new(1f, 0.93f, 0.8f);

    /// <summary>Between the title and the fruit, until the first slice.</summary>
    public static void AddMenuHint(World world, Transform canvas)
    {
        var onboarding = Onboarding.Of(world);
        if (!onboarding.ShowsMenuHint)
        {
            return;
        }

        var hint = Line(canvas, MenuHintName, FrontTexts.HintFirstSlice, new Vector2(0f, 215f), 54f);
        hint.doneWhen = () => onboarding.FirstSliceDone;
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
        line.doneWhen = () => stats.Cut > cutBefore || GameController.Of(world) is { gameIsRunning: false };
    }

    private static OnboardingHint Line(Transform canvas, string name, string value, Vector2 at, float size)
    {
        var rect = UiKit.Element(canvas, name, UiKit.Centre, UiKit.Centre, at, new Vector2(1700f, size * 1.6f));
        var hint = rect.SceneObject.AddComponent<OnboardingHint>();
        hint.text = UiKit.Label(rect, value, size, TextAnchor.MiddleCenter, HintColor);
        return hint;
    }
}

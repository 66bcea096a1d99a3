/*
 * Follows the onboarding hints through the menu and the Classic scene: shown on a first run, faded
 * out by the first cut or the end of the round, and not created again afterwards. Scenes are
 * reloaded on the same host, so what the player has already done carries over between them.
 */
using System.Numerics;
using Pulp.Engine;
using Pulp.Game.Tests.Scenes;
using Pulp.Game.Tests.Slicing;

namespace Pulp.Game.Tests.Onboarding;

public sealed class OnboardingTests
{
    /// <summary>
    /// Null means the scene made no such hint. A hint that has faded still exists but is inactive,
    /// so the tests check that through ActiveSelf.
    /// </summary>
    private static OnboardingHint? Hint(HeadlessHost host, string name) =>
        host.World.Find(name)?.GetComponent<OnboardingHint>();

    [Fact]
    public void OnAFirstRunTheMenuSaysHowToStartUntilTheFirstSliceAndNotAfter()
    {
        var host = GameHost.Scene(1);
        host.Step(3);
        var hint = Hint(host, OnboardingLines.MenuHintName)!;
        Assert.Equal(FrontTexts.HintFirstSlice, hint.text!.Value);

        // Long after the title's moment it is still there.
        host.StepSeconds(20f);
        Assert.True(hint.IsShowing);

        FaderTests.SwipeAcross(host, FaderTests.MenuFruit(host, "RELAX").Transform.Position);
        // Runs just past the fade, since the object is switched off only when the fade ends.
        host.StepSeconds(OnboardingHint.FadeSeconds + 0.1f);
        Assert.False(hint.SceneObject.ActiveSelf);

        // Back in the menu after the round: no hint.
        host.Load(1);
        host.Step(3);
        Assert.Null(Hint(host, OnboardingLines.MenuHintName));
    }

    [Fact]
    public void APlayerWithAStoreSeesNoHints()
    {
        // One stored value is enough to keep the hints out of both scenes.
        var host = GameHost.Scene(1, seedStore: s => s.SetInt(Tags.experience, 12));
        host.Step(3);
        Assert.Null(Hint(host, OnboardingLines.MenuHintName));
        host.Load(GameHost.Classic);
        host.Step(3);
        Assert.Null(Hint(host, OnboardingLines.ClassicLineName));
    }

    [Fact]
    public void TheFirstClassicRoundSaysHowItIsPlayedAndTheLineFadesAtTheFirstCut()
    {
        var scene = new ClassicScene();
        var line = Hint(scene.Host, OnboardingLines.ClassicLineName)!;
        Assert.Equal(FrontTexts.HintFirstClassic, line.text!.Value);
        scene.Host.StepSeconds(5f);
        Assert.True(line.IsShowing);

        var fruit = scene.Fruit(new Vector3(0f, 10f, 0f));
        // The stroke passes through the fruit's position at its middle point. The next check
        // confirms the cut, so the fade that follows can be put down to it.
        scene.Swipe(new Vector3(-25f, 10f, 0f), new Vector3(0f, 10f, 0f), new Vector3(25f, 10f, 0f));
        Assert.False(fruit.ActiveSelf);
        scene.Host.StepSeconds(OnboardingHint.FadeSeconds + 0.1f);
        Assert.False(line.SceneObject.ActiveSelf);

        // Once a run: the restarted round goes without it.
        scene.Host.Load(GameHost.Classic);
        scene.Host.Step();
        Assert.Null(Hint(scene.Host, OnboardingLines.ClassicLineName));
    }

    [Fact]
    public void TheClassicLineGoesWhenTheRoundEndsWithoutACut()
    {
        var scene = new ClassicScene();
        var line = Hint(scene.Host, OnboardingLines.ClassicLineName)!;
        // Three misses end the round without any swipe, leaving the end of the round as the only
        // cause for the line to fade.
        scene.Host.Variables().FruitMissed = 3;
        scene.Host.StepSeconds(OnboardingHint.FadeSeconds + 0.1f);
        Assert.False(line.SceneObject.ActiveSelf);
    }
}

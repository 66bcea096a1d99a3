/*
 * Checks what the player sees as a round opens: the banner's texts and fades, the score texts of
 * the current mode, and the AnimationCurveMover that slides banner parts in. The first two tests
 * load a real game scene for a mode, while the mover test builds a bare element in an empty host.
 * Times are absolute game times reached through StepTo, so within a test they have to be visited
 * in rising order.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Effects;

public sealed class RoundStartBannerTests
{
    public static TheoryData<int, bool, float, float> Banners => new()
    {
        // scene, shows the length row, the row's fade delay, the go sign's fade delay
        { GameHost.Arcade, true, RoundStartBanner.Timed.RowFadeDelay, RoundStartBanner.Timed.GoFadeDelay },
        { GameHost.Relax, true, RoundStartBanner.Timed.RowFadeDelay, RoundStartBanner.Timed.GoFadeDelay },
        { GameHost.Classic, false, RoundStartBanner.Classic.RowFadeDelay, RoundStartBanner.Classic.GoFadeDelay },
    };

    [Theory]
    [MemberData(nameof(Banners))]
    public void EachModeOpensWithItsBannerAndTheImagesFadeAtTheirTimes(int scene, bool row, float rowFade, float goFade)
    {
        var host = GameHost.Scene(scene);
        host.Step();
        var fade = host.World.FindObjectOfType<GenericUIElementFade>()!;
        var mode = host.Controller().gameModes;
        // The fade lengths and slide delay come from the mode the scene reports, while the fade
        // delays come from the test row, so a scene with the wrong mode shows up as a mismatch.
        var timing = RoundStartBanner.For(mode);
        var amount = fade.amtTextImage!;
        var seconds = fade.secondsTextImage!;
        var go = fade.goTextImage!;

        Assert.Equal(mode switch { GameModes.Arcade => "60", GameModes.Relax => "90", _ => string.Empty }, amount.Value);
        Assert.Equal("SECONDS", seconds.Value);
        Assert.Equal("GO!", go.Value);
        // The row is hidden by a zero alpha, not by removing it: SECONDS is set as its text in
        // every mode.
        Assert.Equal(row ? 1f : 0f, amount.Color.A);
        Assert.Equal(row ? 1f : 0f, seconds.Color.A);

        // Just before each fade the image is whole; just after its fade time it is gone.
        if (row)
        {
            StepTo(host, rowFade - 0.05f);
            Assert.Equal(1f, amount.Color.A);
            Assert.Equal(1f, seconds.Color.A);
            StepTo(host, rowFade + timing.RowFadeTime + 0.05f);
            Assert.Equal(0f, amount.Color.A);
            Assert.Equal(0f, seconds.Color.A);
        }

        StepTo(host, goFade - 0.05f);
        Assert.Equal(1f, go.Color.A);
        var goMover = go.GetComponent<AnimationCurveMover>()!;
        // The slide has to be over before the fade begins: the mover has switched itself off and
        // the sign rests at its destination.
        Assert.False(goMover.Enabled);
        Assert.Equal(goMover.Destination, go.Transform.Position);
        StepTo(host, goFade + timing.GoFadeTime + 0.05f);
        Assert.Equal(0f, go.Color.A);

        // Each part leaves the scene three seconds after its slide began.
        StepTo(host, timing.GoSlideDelay + AnimationCurveMover.RemoveAfter + 0.05f);
        Assert.True(go.IsDestroyed);
        Assert.True(amount.IsDestroyed);
    }

    [Theory]
    [InlineData(GameHost.Classic, GameModes.Classic)]
    [InlineData(GameHost.Arcade, GameModes.Arcade)]
    [InlineData(GameHost.Relax, GameModes.Relax)]
    public void OnlyTheModesOwnScoreTextsAreDrawn(int scene, GameModes mode)
    {
        var host = GameHost.Scene(scene);
        host.Step();
        var shown = host.World.FindObjectOfType<ShowCutFruitUI>()!;
        foreach (var (texts, textsMode) in new[] { (shown.classicModeCutFruitText, GameModes.Classic), (shown.arcadeModeCutFruitText, GameModes.Arcade), (shown.relaxModeCutFruitText, GameModes.Relax) })
        {
            // Assert.All passes on an empty list, so an unassigned set of texts would otherwise go
            // unnoticed.
            Assert.NotEmpty(texts);
            Assert.All(texts, t => Assert.Equal(textsMode == mode, t.Enabled));
            // Texts of the other modes are hidden by their Enabled switch alone; their objects
            // stay active.
            Assert.All(texts, t => Assert.True(t.SceneObject.ActiveInHierarchy));
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void AMoverWaitsSlidesInOverItsCurveAndLeavesThreeSecondsAfter(bool quickSlide, bool destroyAfterMove)
    {
        var host = GameHost.Create();
        var element = host.World.CreateObject("Element");
        element.Transform.Position = new Vector3(10f, 20f, 0f);

        // Turned a quarter about z, so its own -x points down the screen.
        element.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var mover = element.AddComponent<AnimationCurveMover>();
        mover.quickSlideOnEnable = quickSlide;
        mover.destroyAfterMove = destroyAfterMove;
        mover.moveDelayTime = 0.5f;
        mover.aCurve = AnimationCurve.Linear(0f, 0.1f, 1f, 1f);
        var home = new Vector3(10f, 20f, 0f);
        // Home moved 200 units along the element's own -x. After the quarter turn that direction
        // is (0, -1), so y goes from 20 to 20 - 200 = -180 and x stays at 10.
        var offset = new Vector3(10f, -180f, 0f);

        host.Step();
        StepTo(host, 0.45f);
        // The delay of 0.5 has not run out yet. With the quick slide the element has already
        // jumped to the offset and waits there; without it, it has not moved.
        AssertNear(quickSlide ? offset : home, element.Transform.Position);

        // One second of slide at the default speed; without the quick slide there is nowhere to slide from.
        StepTo(host, 1.55f);
        // The slide runs from 0.5 to 1.5, so 1.55 is just after its end.
        if (destroyAfterMove)
        {
            AssertNear(home, element.Transform.Position);
            Assert.False(mover.Enabled);
        }
        else
        {
            // The slide starts over from the offset, which it just jumped out to.
            Assert.True(mover.Enabled);
            Assert.True(Vector3.Distance(element.Transform.Position, home) > 100f);
        }

        // Removal counts from the start of the slide: 0.5 + 3 = 3.5, checked from both sides. It
        // comes whether destroyAfterMove is set or not.
        StepTo(host, 3.45f);
        Assert.False(element.IsDestroyed);
        StepTo(host, 3.55f);
        Assert.True(element.IsDestroyed);
    }

    /// <summary>
    /// Steps until the game time, counted from the start of the world, reaches the given value, and
    /// fails after 3600 frames. A time already passed can't be returned to.
    /// </summary>
    private static void StepTo(HeadlessHost host, float gameSeconds) =>
        Assert.True(host.StepUntil(() => host.World.Time.GameTime >= gameSeconds, 60 * 60));

    /// <summary>
    /// Allows a small distance because the turn and the curve are worked out in floating point.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");
}

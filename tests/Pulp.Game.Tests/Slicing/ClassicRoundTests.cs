/*
 * Plays rounds in real game scenes and checks what cuts, misses, bombs and combos do to scores,
 * pooled objects and the end of the round. Every test builds its own ClassicScene, whose launcher
 * is held back so that the projectiles in the air are the ones the test placed. Some tests go
 * through scripted pointer or touch input and stepped frames, while others call a component
 * directly to isolate one rule. Outcomes are read from the scene's variables and statistics and
 * from which objects are still active, since a projectile that is cut or falls through the
 * boundary goes inactive.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

public sealed class ClassicRoundTests
{
    [Fact]
    public void ASwipeAcrossAFlyingFruitCutsIt()
    {
        var scene = new ClassicScene();
        var fruit = scene.Fruit(new Vector3(0f, 10f, 0f), floating: false);
        // Gravity is on and the fruit rises from y 10 at 20 units a second, so it is moving while
        // the swipe passes at y 12.
        fruit.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 20f, 0f);
        var before = scene.Host.Variables().ClassicModeScore;

        scene.Swipe(new Vector3(-25f, 12f, 0f), new Vector3(-10f, 12f, 0f), new Vector3(5f, 12f, 0f), new Vector3(20f, 12f, 0f));

        Assert.Equal(before + 1, scene.Host.Variables().ClassicModeScore);
        Assert.False(fruit.ActiveSelf);
        // A cut fruit is switched off but stays in its pool's list, so the pool can hand it out
        // again.
        Assert.Contains(fruit, scene.World.FindWithTag(Tags.FruitPools)!.GetComponentsInChildren<ObjectPoolScript>(true)[0].pooledObjects);
        Assert.Equal(1, scene.Count(fruit.Name + "Debris"));
        Assert.Equal(1, scene.Count("Slash"));
        Assert.Equal(1, SlicingStats.Of(scene.World)!.Cut);
    }

    [Fact]
    public void AFastSwipeThatJumpsOverAFruitBetweenTwoFramesStillCutsIt()
    {
        var scene = new ClassicScene();
        var fruit = scene.Fruit(Vector3.Zero);

        // 80 units in one frame: neither pointer position is on the fruit, only the blade's sweep is.
        scene.Swipe(new Vector3(-40f, 0f, 0f), new Vector3(40f, 0f, 0f));

        Assert.False(fruit.ActiveSelf);
        Assert.Equal(1, scene.Host.Variables().ClassicModeScore);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATargetReachedByTheRayAndTheBladeInTheSameFrameIsHandledOnce(bool bomb)
    {
        // SweepBackOnto takes null to mean a fruit from the first fruit pool.
        ObjectType? kind = bomb ? ObjectType.MinusTenBomb : null;

        // Each path alone reaches the target in the same frame, so with both on they meet there.
        var rayFrame = SweepBackOnto(kind, ray: true, blade: false, out _, out _);
        // Equal frames are the precondition for the combined run: if one path arrived earlier, it
        // would deactivate the target and the two would never compete for it.
        var bladeFrame = SweepBackOnto(kind, ray: false, blade: true, out _, out _);
        Assert.Equal(rayFrame, bladeFrame);

        Assert.Equal(rayFrame, SweepBackOnto(kind, ray: true, blade: true, out var scene, out var target));
        var stats = SlicingStats.Of(scene.World)!;
        if (bomb)
        {
            // The helper starts the arcade score at 30, so one bomb leaves 20 and handling it
            // twice would leave 10.
            Assert.Equal(20, scene.Variables.ArcadeModeScore);
            Assert.Equal(1, stats.BombsCut);
        }
        else
        {
            Assert.Equal(1, scene.Variables.ClassicModeScore);
            Assert.Equal(1, scene.Count(target.Name + "Debris"));
            Assert.Equal(1, stats.Cut);
        }
    }

    [Fact]
    public void ThreeMissesEndTheRoundAtTheNextCheckWithNoLaunchInThatFrame()
    {
        var scene = new ClassicScene();
        var controller = scene.Controller;
        scene.Miss(scene.Fruit(new Vector3(-30f, 0f, 0f)));
        scene.Miss(scene.Fruit(new Vector3(0f, 0f, 0f)));
        Assert.True(controller.gameIsRunning);
        Assert.True(controller.redXClassicMode[1].ActiveSelf);

        // The third miss lands in a physics step; the controller's check in the same frame ends the round.
        scene.Launcher.timeBetweenLaunches = 5f;
        var third = scene.Fruit(new Vector3(30f, 0f, 0f));
        ClassicScene.DropIntoBoundary(third);
        var frames = 0;
        // The miss needs a physics step, which not every frame has to contain, so up to five
        // frames are tried. If none brings the third miss, the count assertion after the loop
        // fails.
        while (scene.Host.Variables().FruitMissed < 3 && frames++ < 5)
        {
            var clock = scene.Launcher.timeBetweenLaunches;
            scene.Host.Step();
            if (scene.Host.Variables().FruitMissed == 3)
            {
                // An unchanged clock shows that the launcher did not run in the frame of the third
                // miss. It was set to 5 because at ClassicScene's 1e9 neighbouring floats are 64
                // apart, so subtracting one frame's time would not show.
                Assert.Equal(clock, scene.Launcher.timeBetweenLaunches);
            }
        }

        Assert.Equal(3, scene.Host.Variables().FruitMissed);
        Assert.False(controller.gameIsRunning);
        Assert.True(controller.gameOverPanel!.ActiveSelf);
        Assert.False(controller.slicerGO!.ActiveSelf);
        Assert.All(controller.redXClassicMode, x => Assert.True(x.ActiveSelf));

        // The world's red crosses stand where the fruit fell.
        Assert.Equal(3, scene.World.FindObjectsOfType<DojoBoundaryController>()[0].usedRedXs);
        // The third fruit fell at x 30, and DropIntoBoundary changes only y, so its cross has to
        // stand at that x.
        var cross = scene.World.Find("RedCross2")!;
        Assert.Equal(new Vector3(30f, SlicingSetup.RedCrossHeight, 0f), cross.Transform.Position);

        // Fruit still in the air fall past after the end: they count, but the round still ended by three misses, not a bomb.
        scene.Miss(scene.Fruit(new Vector3(-20f, 0f, 0f)));
        scene.Miss(scene.Fruit(new Vector3(20f, 0f, 0f)));
        // Five is also the count a game-over bomb leaves on the board, so the reason for the end
        // must not change when late misses bring the count there.
        Assert.Equal(5, scene.Host.Variables().FruitMissed);
        Assert.Equal(3, scene.World.FindObjectsOfType<DojoBoundaryController>()[0].usedRedXs);
        Assert.Equal(TextKeys.ThreeMisses, RoundEndReason.Current(scene.World));
    }

    [Fact]
    public void AGameOverBombWithOneMissOnTheBoardTurnsEveryMarkerRedAndEndsTheRound()
    {
        var scene = new ClassicScene();
        var controller = scene.Controller;
        scene.Miss(scene.Fruit(new Vector3(-30f, 0f, 0f)));
        Assert.Equal(1, scene.Host.Variables().FruitMissed);
        var bomb = scene.Projectile(ObjectType.GameOverBomb, new Vector3(10f, 5f, 0f));

        scene.Swipe(new Vector3(-5f, 5f, 0f), new Vector3(10f, 5f, 0f), new Vector3(25f, 5f, 0f));

        Assert.False(bomb.ActiveSelf);
        // Only one fruit was missed; the bomb itself lifts the count to 5, past the three that end
        // a round.
        Assert.Equal(5, scene.Host.Variables().FruitMissed);
        Assert.All(controller.redXClassicMode, x => Assert.True(x.ActiveSelf));
        Assert.All(controller.blueXClassicMode, x => Assert.False(x.ActiveSelf));
        Assert.False(controller.gameIsRunning);
        Assert.True(controller.gameOverPanel!.ActiveSelf);
        Assert.Equal(1, SlicingStats.Of(scene.World)!.BombsCut);
    }

    /// <summary>
    /// From the third cut on, the nth cut adds n points: three cuts pay 3, four pay 3 + 4 = 7, and
    /// nine pay 3 + 4 + ... + 9 = 42. The tenth adds nothing, so the total stays at 42.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 3)]
    [InlineData(4, 7)]
    [InlineData(5, 12)]
    [InlineData(6, 18)]
    [InlineData(7, 25)]
    [InlineData(8, 33)]
    [InlineData(9, 42)]
    [InlineData(10, 42)]
    public void ComboBonusPaysTheThirdToNinthCutOfAWindow(int cuts, int bonus)
    {
        var scene = new ClassicScene();
        var combo = scene.World.FindWithTag(Tags.comboCanvasTag)!.GetComponent<FruitDestroyCombo>()!;
        // Starts from a fresh window. No frame is stepped between the recorded cuts, so they all
        // fall inside it, and calling the combo directly keeps the ordinary point per cut out of
        // the score.
        combo.ResetComboTimer();
        var before = scene.Host.Variables().ClassicModeScore;
        for (var i = 0; i < cuts; i++)
        {
            combo.CheckTimeAndRecordFruit(new Vector3(i * 3f, 0f, 0f));
        }

        Assert.Equal(before + bonus, scene.Host.Variables().ClassicModeScore);
        var shown = scene.World.FindWithTag(Tags.comboNumTag)!.GetComponent<Text>()!.Value;
        if (cuts >= 3)
        {
            // The number shown stops at 9 along with the bonus, so ten cuts still read 9.
            Assert.Equal(Math.Min(cuts, 9).ToString(System.Globalization.CultureInfo.InvariantCulture), shown);
        }
    }

    [Theory]
    [InlineData(GameHost.Classic, true, 1)]
    [InlineData(GameHost.Arcade, false, 1)]
    [InlineData(GameHost.Arcade, true, 2)]
    [InlineData(GameHost.Relax, true, 1)]
    public void ACutPaysTwoOnlyInArcadeWithDoubleScoreOn(int sceneIndex, bool doubleScore, int points)
    {
        var scene = new ClassicScene(scene: sceneIndex);
        // The flag is set directly, without a power-up, so that it can also be on in modes where
        // it must not change the score.
        scene.World.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)!.GetComponent<TwoTimesScoreEffect>()!.twoTimesScoreIsOn = doubleScore;
        var mode = scene.Controller.gameModes;
        var before = scene.Host.Variables().CurrentScore(mode);

        scene.Cut(scene.Fruit(Vector3.Zero));

        Assert.Equal(before + points, scene.Host.Variables().CurrentScore(mode));
    }

    /// <summary>
    /// The score is clamped at zero: 11 becomes 1, 10 becomes exactly 0, and 0 stays 0 instead of
    /// going to -10.
    /// </summary>
    [Theory]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(0, 0)]
    public void MinusTenBombTakesTenArcadePointsButNeverBelowZero(int score, int expected)
    {
        var scene = new ClassicScene();
        scene.Host.Variables().ArcadeModeScore = score;
        var bomb = scene.Projectile(ObjectType.MinusTenBomb, new Vector3(0f, 0f, 0f));
        bomb.GetComponent<DestroyBombOrPowerUp>()!.ActivateDestructionPerObjecType();
        Assert.Equal(expected, scene.Host.Variables().ArcadeModeScore);
        Assert.False(bomb.ActiveSelf);
    }

    [Fact]
    public void BlastPushesAFruit40UnitsAwayBy120AndLeavesOneOutside48UnitsAlone()
    {
        var scene = new ClassicScene();
        var near = scene.Fruit(new Vector3(0f, 40f, 0f));
        var far = scene.Fruit(new Vector3(-60f, 0f, 0f));

        // Below and above: one whose skin reaches a unit inside the blast, one whose skin stays a unit outside.
        var reach = scene.Fruit(Vector3.Zero);
        // Half the fruit's height, taken along y because both edge cases are placed on that axis.
        // It turns a distance between centres into a distance to the fruit's skin.
        var r = reach.GetComponent<Collider>()!.Bounds.Extents.Y;
        reach.Transform.Position = new Vector3(0f, -(BombRules.BlastRadius + r - 1f), 0f);
        var shy = scene.Fruit(new Vector3(0f, BombRules.BlastRadius + r + 1f, 0f));
        var bomb = scene.Projectile(ObjectType.MinusTenBomb, Vector3.Zero);
        var nearBody = near.GetComponent<Rigidbody>()!;
        var reachBody = reach.GetComponent<Rigidbody>()!;
        bomb.GetComponent<DestroyBombOrPowerUp>()!.ExplosionBlastForce();

        // The push is an impulse of 3 per unit of distance, so 40 units give 120, and dividing by
        // the mass gives the speed.
        Assert.Equal(120f / nearBody.Mass, nearBody.Velocity.Length(), 2);
        Assert.Equal(Vector3.UnitY, Vector3.Normalize(nearBody.Velocity));
        Assert.Equal(Vector3.Zero, far.GetComponent<Rigidbody>()!.Velocity);
        // The centre lies beyond the blast radius, yet the fruit is pushed because its collider
        // reaches inside. The strength still follows the distance to the centre, not to the skin.
        Assert.Equal(3f * (BombRules.BlastRadius + r - 1f) / reachBody.Mass, reachBody.Velocity.Length(), 2);
        Assert.Equal(Vector3.Zero, shy.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// The blade trails the pointer by two frames: a jump over the target and back onto it puts the
    /// blade's sweep across it in the frame the ray under the pointer finds it. Returns that frame.
    /// </summary>
    private static int SweepBackOnto(ObjectType? kind, bool ray, bool blade, out ClassicScene scene, out SceneObject target)
    {
        scene = new ClassicScene();
        target = kind is { } k ? scene.Projectile(k, Vector3.Zero) : scene.Fruit(Vector3.Zero);
        // High enough for two deductions of 10, so a bomb handled twice would show instead of
        // being hidden by the floor at zero.
        scene.Host.Variables().ArcadeModeScore = 30;
        scene.Slicer.useColliderAndRaycast = blade;
        if (!ray)
        {
            // With no layer left to hit, the ray under the pointer finds nothing and only the
            // blade can reach the target.
            scene.Slicer.sliceableObjects = LayerMask.Nothing;
        }

        var input = scene.Host.UseScriptedInput();
        input.Press(scene.Screen(new Vector3(-40f, 0f, 0f)));
        // The move back to 0 comes two frames after the jump from -40 to 40. The blade, two frames
        // behind, therefore crosses 0 just as the pointer lands there. The repeated 40 provides
        // that delay.
        foreach (var x in (float[])[-40f, 40f, 40f, 0f, 0f])
        {
            input.MoveTo(scene.Screen(new Vector3(x, 0f, 0f)));
        }

        input.Release();
        // Frames are stepped one at a time, not with PlayInput, because the index of the frame
        // that reaches the target is the result.
        for (var frame = 0; frame < 8; frame++)
        {
            scene.Host.Step();
            if (!target.ActiveSelf)
            {
                // Lets the remaining input play out, so a second handling in a later frame would
                // still show in the caller's counts.
                scene.Host.Step(3);
                return frame;
            }
        }

        Assert.Fail("the target was never reached");
        return -1;
    }
}

public sealed class BoundaryAndTouchTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void TimedModesCountAMissAndParkTheFruitButShowNoCross(int sceneIndex)
    {
        var scene = new ClassicScene(scene: sceneIndex);
        var fruit = scene.Fruit(new Vector3(20f, 0f, 0f));
        fruit.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -30f, 0f);
        scene.Miss(fruit);

        Assert.Equal(1, scene.Host.Variables().FruitMissed);
        Assert.False(fruit.ActiveSelf);
        // The missed fruit is parked at the origin, but its body keeps the falling speed, so
        // whoever takes it from the pool has to reset the velocity, as ClassicScene does when
        // placing it.
        Assert.Equal(Vector3.Zero, fruit.Transform.Position);
        Assert.Equal(-30f, fruit.GetComponent<Rigidbody>()!.Velocity.Y, 0);
        Assert.Equal(0, scene.World.FindObjectsOfType<DojoBoundaryController>()[0].usedRedXs);
    }

    [Fact]
    public void ABombFallingThroughTheBoundaryCountsNothing()
    {
        var scene = new ClassicScene();
        var bomb = scene.Projectile(ObjectType.GameOverBomb, new Vector3(0f, 0f, 0f));
        ClassicScene.DropIntoBoundary(bomb);
        scene.Host.Step(2);
        // The boundary still removes the bomb from play; only the miss count and the round are
        // left untouched.
        Assert.False(bomb.ActiveSelf);
        Assert.Equal(0, scene.Host.Variables().FruitMissed);
        Assert.True(scene.Controller.gameIsRunning);
    }

    [Fact]
    public void InTouchModeAFingerSwipeCuts()
    {
        var scene = new ClassicScene();
        // With mouse emulation off, the slicer has to take the swipe from real touch points, which
        // MultiTouchSwipe supplies as one path per finger.
        scene.Slicer.emulateTouchesWithMouse = false;
        var fruit = scene.Fruit(new Vector3(0f, 0f, 0f));
        Vector2[] path = [scene.Screen(new Vector3(-25f, 0f, 0f)), scene.Screen(new Vector3(25f, 0f, 0f))];
        scene.Host.MultiTouchSwipe([path], 6);
        scene.Host.Step(2);
        Assert.False(fruit.ActiveSelf);
        Assert.Equal(1, scene.Host.Variables().ClassicModeScore);
    }
}

public sealed class CutDirectionTests
{
    /// <summary>
    /// The turn is the swipe's angle from straight down, and a half turn more or less gives the
    /// same line. Right is 90; up and right is 135, which appears as 315; up and left is 225, which
    /// appears as 45.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(1f, 1f, 315f)]
    [InlineData(-1f, 1f, 45f)]
    public void TheSlashLiesAlongTheSwipe(float dx, float dy, float slashTurn)
    {
        var scene = new ClassicScene();
        var fruit = scene.Fruit(Vector3.Zero);
        var d = Vector3.Normalize(new Vector3(dx, dy, 0f));
        // The direction has length 1, so diagonal and straight swipes use the same spacing, and
        // the middle point lies on the fruit.
        scene.Swipe(-30f * d, -12f * d, 0f * d, 12f * d, 30f * d);

        Assert.False(fruit.ActiveSelf);
        var slash = scene.World.Find("Slash")!;
        Assert.Equal(slashTurn, slash.Transform.GetChild(0).EulerAngles.Z, 1);

        // The slash sits in front of the fruit, pushed along the swipe.
        Assert.InRange(slash.Transform.Position.Z, -10f, -9.8f);
    }
}

/*
 * Fires one Arcade launcher by hand and inspects what came out of the object pools. Launcher pins
 * the force and sideways ranges to single values and sets the turn before the first step, because
 * that step scales the strengths by 0.7; a force of 100 therefore throws at 70. ActiveUnder then
 * lists the active objects of the pools below a tag, which is how a test finds the object just
 * thrown.
 */
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Launch;

/// <summary>A real launcher of the Arcade scene, set up before its first frame and fired by hand.</summary>
public class FruitLauncherTests
{
    private static (HeadlessHost Host, FruitLauncher Launcher) Launcher(float force, float sideways, float leanDegrees)
    {
        var host = GameHost.Scene(GameHost.Arcade);
        var launcher = host.World.FindWithTag(Tags.bottomFruitLaunchers)!.GetComponent<FruitLauncher>()!;
        // Equal ends leave the launcher's random draw only one possible result.
        launcher.forceMin = force;
        launcher.forceMax = force;
        launcher.minXValue = sideways;
        launcher.maxXValue = sideways;
        launcher.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, leanDegrees * MathF.PI / 180f);
        // Runs the scene's first frame, which scales the strengths; values set after it would stay
        // unscaled.
        host.Step();
        return (host, launcher);
    }

    private static List<SceneObject> ActiveUnder(HeadlessHost host, string poolsTag)
    {
        var found = new List<SceneObject>();
        foreach (var pool in host.World.FindWithTag(poolsTag)!.GetComponentsInChildren<ObjectPoolScript>())
        {
            found.AddRange(pool.pooledObjects.Where(o => o.ActiveInHierarchy));
        }

        return found;
    }

    [Fact]
    public void SceneStrengthsAreScaledOnceBeforeTheFirstFrame()
    {
        var (host, launcher) = Launcher(10f, 0f, 0f);
        // Extra frames and repeated shots would expose a second scaling, which would give 4.9
        // instead of 7.
        host.Step(3);

        Assert.Equal(7f, launcher.forceMin, 5);
        Assert.Equal(7f, launcher.forceMax, 5);
        for (var i = 0; i < 3; i++)
        {
            launcher.LoadAndFireRandomFruit();
            Assert.Equal(7f, launcher.force, 5);
        }
    }

    [Fact]
    public void AnUnturnedLauncherThrowsStraightUpUnrotatedFromItsOwnPosition()
    {
        var (host, launcher) = Launcher(100f, 0f, 0f);

        launcher.LoadAndFireRandomFruit();

        var fruit = Assert.Single(ActiveUnder(host, Tags.FruitPools));
        // No step runs between the shot and these checks, so gravity and motion have not yet
        // altered velocity or position.
        var v = fruit.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(0f, v.X, 4);
        Assert.Equal(70f, v.Y, 4);
        Assert.Equal(launcher.Transform.Position, fruit.Transform.Position);
        Assert.Equal(Quaternion.Identity, fruit.Transform.Rotation);
    }

    [Fact]
    public void ALauncherTurnedAQuarterThrowsAlongItsOwnUpAxis()
    {
        var (host, launcher) = Launcher(100f, 0.5f, 90f);

        launcher.LoadAndFireRandomFruit();

        var v = Assert.Single(ActiveUnder(host, Tags.FruitPools)).GetComponent<Rigidbody>()!.Velocity;
        // The throw is (35, 70) in the launcher's own axes, and a quarter turn maps (x, y) to (-y,
        // x), giving (-70, 35). The sideways part adds to the speed instead of being normalised
        // away, so the length is 70 × √1.25, about 78.3.
        var expected = Vector3.Transform(new Vector3(0.5f, 1f, 0f) * 70f, launcher.Transform.Rotation);
        Assert.Equal(-70f, v.X, 3);
        Assert.Equal(35f, v.Y, 3);
        Assert.Equal(expected, v);
        Assert.Equal(70f * MathF.Sqrt(1.25f), v.Length(), 3);
    }

    [Fact]
    public void AFreezeBananaComesFromTheThirdOtherPoolWithTheLaunchersTurnAndNoSpin()
    {
        var (host, launcher) = Launcher(100f, 0f, 20f);

        launcher.LoadAndFireOtherObject((int)ObjectType.FreezeBanana);

        var banana = Assert.Single(ActiveUnder(host, Tags.OtherPools));
        // The literal index pins the order of the pools in the scene, which the cast object type
        // relies on.
        var third = host.World.FindWithTag(Tags.OtherPools)!.GetComponentsInChildren<ObjectPoolScript>()[2];
        Assert.Contains(banana, third.pooledObjects);
        Assert.Equal(launcher.Transform.Rotation, banana.Transform.Rotation);
        Assert.Equal(Vector3.Zero, banana.GetComponent<Rigidbody>()!.AngularVelocity);
    }

    [Theory]
    [InlineData(1, 30f)]
    [InlineData(0, -30f)]
    public void AGameOverBombComesFromTheFifthPoolSpinningAboutTheDepthAxis(int sense, float torque)
    {
        // Both spin ranges are scripted, so the sense drawn first decides which is used: 1 gives
        // 30 and 0 gives -30.
        var draws = new DrawScript().Ints(0, 2, sense).Floats(FruitLauncher.MinSpin, FruitLauncher.MaxSpin, 30f).Floats(-FruitLauncher.MaxSpin, -FruitLauncher.MinSpin, -30f);
        var host = GameHost.Create(random: draws);
        host.Load(GameHost.Arcade);
        host.Step();
        // The Launcher helper takes no scripted draws, so the scene is set up here and the
        // launcher keeps its own settings.
        var launcher = host.World.FindWithTag(Tags.bottomFruitLaunchers)!.GetComponent<FruitLauncher>()!;

        launcher.LoadAndFireOtherObject((int)ObjectType.GameOverBomb);

        var bomb = Assert.Single(ActiveUnder(host, Tags.OtherPools));
        var fifth = host.World.FindWithTag(Tags.OtherPools)!.GetComponentsInChildren<ObjectPoolScript>()[4];
        Assert.Contains(bomb, fifth.pooledObjects);
        var body = bomb.GetComponent<Rigidbody>()!;
        Assert.Equal(0f, body.AngularVelocity.X);
        Assert.Equal(0f, body.AngularVelocity.Y);
        // The torque acts as a single impulse, so the spin is torque divided by inertia, read
        // before any step can change it.
        Assert.Equal(torque / body.Inertia, body.AngularVelocity.Z, 4);
    }

    [Fact]
    public void AnEmptyPoolThatMayNotGrowFiresNothing()
    {
        var (host, launcher) = Launcher(100f, 0f, 0f);
        var pool = launcher.bombAndPowerUpPoolScripts[(int)ObjectType.MinusTenBomb];
        pool.willGrow = false;
        // A pool hands out inactive objects, so activating them all leaves it with nothing to
        // give.
        pool.pooledObjects.ForEach(o => o.SetActive(true));

        launcher.LoadAndFireOtherObject((int)ObjectType.MinusTenBomb);

        // This count covers all the pools under the tag, so a shot from any of them would raise
        // it; the next check shows that the pool did not grow either.
        Assert.Equal(pool.pooledAmount, ActiveUnder(host, Tags.OtherPools).Count);
        Assert.Equal(pool.pooledAmount, pool.pooledObjects.Count);
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

/// <summary>One cut as one value, and the one dispatch of the blade's ray and trigger.</summary>
public sealed class CutTests
{
    /// <summary>
    /// The ray only meets the sliceable layers, so anything there that is not fruit reacts; the
    /// trigger meets any collider, so it also asks for the "BombOrPowerUp" tag.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(true, true, false, true)]
    public void ARayHitNeedsNoTagToSetOffAPowerUpButABladeContactDoes(bool ray, bool blade, bool tagged, bool setOff)
    {
        var scene = new ClassicScene(scene: GameHost.Arcade);
        var banana = scene.Projectile(ObjectType.TwoTimesScoreBanana, Vector3.Zero);
        if (!tagged)
        {
            banana.Tag = SceneObject.Untagged;
        }

        scene.Slicer.useColliderAndRaycast = blade;
        if (!ray)
        {
            scene.Slicer.sliceableObjects = LayerMask.Nothing;
        }

        scene.Swipe(new Vector3(-30f, 0f, 0f), new Vector3(-10f, 0f, 0f), Vector3.Zero, new Vector3(10f, 0f, 0f), new Vector3(30f, 0f, 0f));

        Assert.Equal(setOff ? 1 : 0, SlicingStats.Of(scene.World)!.PowerUpsCut);
        Assert.Equal(!setOff, banana.ActiveSelf);
    }

    [Fact]
    public void AFruitTakesDirectionDebrisAndModeFromTheCutNotFromTheBladeOrTheRound()
    {
        var scene = new ClassicScene();
        var fruit = scene.Fruit(new Vector3(10f, 5f, 0f));

        // The blade rests and the round is Classic; the cut says otherwise.
        fruit.GetComponent<DestroyFruit>()!.CutFruit(new Cut(Vector3.Zero, new Vector3(0f, -3f, 0f), SwipeDebris.Horizontal, GameModes.Relax));

        var slash = scene.World.Find("Slash")!;
        Assert.Equal(10f, slash.Transform.Position.X, 3);
        Assert.Equal(1f, slash.Transform.Position.Y, 3);
        Assert.Equal(1, scene.Count(fruit.Name + "Debris"));
        Assert.Equal((1, 0), (scene.Variables.RelaxModeScore, scene.Variables.ClassicModeScore));
    }

    [Fact]
    public void EachSplatterOfARoundLiesAHundredthNearerThanTheLast()
    {
        var scene = new ClassicScene(seed: 3);
        var start = scene.Variables.splatterQuadSpawnDistance;
        for (var i = 0; i < 12; i++)
        {
            scene.Cut(scene.Fruit(new Vector3(-20f + (3f * i), 0f, 0f)));
        }

        var splatters = scene.World.FindObjectsOfType<SplatterFade>().Count;
        Assert.InRange(splatters, 1, 12);
        Assert.Equal(start - (0.01f * splatters), scene.Variables.splatterQuadSpawnDistance, 4);
    }
}

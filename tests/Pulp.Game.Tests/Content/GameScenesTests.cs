/*
 * Checks the game's built content: which scenes the build list holds, what a game scene must
 * contain for its components' lookups, and how the fruit, banana and bomb templates are put
 * together. The scene tests load through GameHost and then query the world by tag, component or
 * controller field. The template tests create a host only to have a world to instantiate into.
 * Each test builds its own host, so no state passes between them.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Content;

public class GameScenesTests
{
    /// <summary>
    /// Scenes are loaded by position, so inserting or moving one would silently send an index to
    /// another scene; each row pins one position to its name.
    /// </summary>
    [Theory]
    [InlineData(0, "Scene_0_Start")]
    [InlineData(1, "Scene_1_MainMenu")]
    [InlineData(2, "Scene_2_GameScene(ClassicMode)")]
    [InlineData(3, "Scene_3_GameScene(ArcadeMode)")]
    [InlineData(4, "Scene_4_GameScene(RelaxMode)")]
    public void TheBuildListHoldsTheScenesAtTheirIndices(int index, string name)
    {
        var host = GameHost.Create();
        host.Load(index);

        Assert.Equal(name, host.World.Scenes.ActiveName);
        Assert.Equal(index, host.World.Scenes.ActiveIndex);
        Assert.NotNull(Camera.Main(host.World));
    }

    [Fact]
    public void TheShowcaseIsOutsideTheBuildOrderButLoadsByName()
    {
        // The list is inspected directly because a load by name also reaches scenes outside it, so
        // a successful load alone would not show that the showcase is unlisted.
        var list = GameBuildList.Create();
        Assert.DoesNotContain(list.Scenes, s => s.Name == ShowcaseSceneBuilder.SceneName);

        var host = GameHost.Create().Load("showcase");
        Assert.Equal(BuildList.UnlistedIndex, host.World.Scenes.ActiveIndex);
        Assert.NotNull(Camera.Main(host.World));
    }

    [Theory]
    [InlineData(GameHost.Classic, GameModes.Classic)]
    [InlineData(GameHost.Arcade, GameModes.Arcade)]
    [InlineData(GameHost.Relax, GameModes.Relax)]
    public void AGameSceneHoldsEverythingItsPartsLookUp(int scene, GameModes mode)
    {
        var host = GameHost.Scene(scene);
        host.Step();
        var w = host.World;

        var controller = host.Controller();
        Assert.Equal(mode, controller.gameModes);
        Assert.Same(controller.SceneObject, host.Scheduler().SceneObject);
        Assert.Same(controller.roundTimer, controller.GetComponent<CountdownTimer>());
        Assert.NotNull(controller.roundTimer!.uiText);

        var camera = Camera.Main(w)!;
        Assert.True(camera.Orthographic);
        Assert.Equal(50f, camera.OrthographicSize);
        Assert.Equal(-100f, camera.Transform.Position.Z);

        // These are lower bounds, so launchers can be added freely. The side launchers are split
        // by the sign of X, and one at exactly 0 would count for neither side.
        Assert.True(w.FindAllWithTag(Tags.bottomFruitLaunchers).Count >= 5);
        var side = w.FindAllWithTag(Tags.sideFruitLaunchers);
        Assert.True(side.Count(l => l.Transform.Position.X < 0f) >= 2);
        Assert.True(side.Count(l => l.Transform.Position.X > 0f) >= 2);
        Assert.All(host.Scheduler().bottomLaunchersScriptReference, Assert.NotNull);

        var fruitPools = w.FindWithTag(Tags.FruitPools)!.GetComponentsInChildren<ObjectPoolScript>();
        // The order counts as well as the names: pool i must hold the template named after the
        // i-th enum value, so swapping two pools or renaming a template fails here.
        Assert.Equal(Enum.GetNames<FruitKind>(), fruitPools.Select(p => p.pooledObject!.Name));
        var otherPools = w.FindWithTag(Tags.OtherPools)!.GetComponentsInChildren<ObjectPoolScript>();
        Assert.Equal(Enum.GetNames<ObjectType>(), otherPools.Select(p => p.pooledObject!.Name));

        Assert.NotNull(w.FindWithTag(Tags.freezeEffectGameObjectTag)!.GetComponent<FreezeEffect>());
        Assert.NotNull(w.FindWithTag(Tags.frenzyEffectGameObjectTag)!.GetComponent<FrenzyEffect>());
        Assert.NotNull(w.FindWithTag(Tags.twoTimesScoreEffectGameObjectTag)!.GetComponent<TwoTimesScoreEffect>());

        Text?[] texts = [controller.classicText, controller.arcadeText, controller.relaxText, controller.classicHighestText, controller.arcadeHighestText, controller.relaxHighestText];
        // Six fields could all be set and still share a text. Distinct exposes that: one field
        // wired to another's text gives 5.
        Assert.Equal(6, texts.Where(t => t is not null).Distinct().Count());
        Assert.True(controller.blueXClassicMode.Length >= 3);
        Assert.True(controller.redXClassicMode.Length >= 3);
        Assert.NotNull(controller.slicerGO);
        Assert.False(controller.gameOverPanel!.ActiveSelf);
        Assert.NotNull(w.FindWithTag(Tags.PineappleTweenIcon));
    }

    [Fact]
    public void FruitTemplatesAreSliceableTaggedBodies()
    {
        var host = GameHost.Create();
        foreach (var template in FruitTemplates.All)
        {
            var fruit = host.World.Instantiate(template);
            Assert.Equal(Tags.fruitTag, fruit.Tag);
            Assert.Equal(GameLayers.Sliceable, fruit.Layer);
            Assert.NotNull(fruit.GetComponent<Rigidbody>());
            // Either collider shape will do. The template's name is the failure message, since one
            // loop covers all the fruit.
            Assert.True(fruit.GetComponent<SphereCollider>() is not null || fruit.GetComponent<CapsuleCollider>() is not null, template.Name);
            Assert.NotEmpty(fruit.GetComponentsInChildren<MeshRenderer>());
        }
    }

    [Fact]
    public void BombAndBananaTemplatesCarryTheirTagAndTellTheirKindsApart()
    {
        var host = GameHost.Create();
        var shapes = new HashSet<string>();
        foreach (var type in Enum.GetValues<ObjectType>())
        {
            var obj = host.World.Instantiate(ProjectileTemplates.Of(type));
            Assert.Equal(Tags.BombOrPowerUp, obj.Tag);
            Assert.Equal(GameLayers.Sliceable, obj.Layer);
            Assert.NotNull(obj.GetComponent<Rigidbody>());
            var renderers = obj.GetComponentsInChildren<MeshRenderer>();
            // Joins each renderer's name and colour into one signature per kind. Two kinds with
            // the same parts in the same colours collapse into one set entry and bring the count
            // below 5.
            shapes.Add(string.Join(",", renderers.Select(r => $"{r.Name}:{r.SharedMaterial.Color}")));
        }

        Assert.Equal(5, shapes.Count);
    }
}

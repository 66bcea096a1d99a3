namespace Pulp.Engine.Tests.Rendering;

public class PrepareTests
{
    [Fact]
    public void PreparingTakesInactiveRenderersOnlyWhileABackendDraws()
    {
        var host = HeadlessHost.ForTests();
        var world = host.World;
        var root = world.CreateObject("pooled");
        root.SetActive(false);
        root.AddComponent<MeshRenderer>().Mesh = MeshFactory.Quad(1f, 1f);
        var child = world.CreateObject("spark", root.Transform);
        child.AddComponent<ParticleSystem>();
        var scene = RenderScene.Of(world);

        // Headless: nothing would ever take them, so nothing is kept, however often scenes load.
        scene.Prepare(root);
        Assert.Empty(scene.ToPrepare);

        scene.PreparesLooks = true;
        scene.Prepare(root);
        Assert.Equal(2, scene.ToPrepare.Count);
        Assert.Empty(scene.Meshes); // never woken, so not drawn either

        scene.ClearToPrepare();
        Assert.Empty(scene.ToPrepare);
    }

    [Fact]
    public void ALoadedSceneHandsOverItsInactiveRenderersAndKeepsNoneOfTheOldScene()
    {
        var scenes = new BuildList()
            .Add("Old", w => w.CreateObject("old").AddComponent<MeshRenderer>().Mesh = MeshFactory.Quad(1f, 1f))
            .Add("Round", w =>
            {
                // Shown only at the first miss: inactive all through the round's start.
                var cross = w.CreateObject("cross");
                cross.AddComponent<MeshRenderer>().Mesh = MeshFactory.Quad(1f, 1f);
                cross.SetActive(false);
                w.CreateObject("trail", w.CreateObject("blade").Transform).AddComponent<TrailRenderer>();
            });
        var host = HeadlessHost.ForTests(scenes).Load("Old");
        var scene = RenderScene.Of(host.World);
        scene.PreparesLooks = true;
        scene.ClearToPrepare();

        host.World.Scenes.Load("Round");
        host.Step();

        Assert.Equal(2, scene.ToPrepare.Count);
        Assert.Contains(scene.ToPrepare, r => r.SceneObject.Name == "cross");
        Assert.Contains(scene.ToPrepare, r => r is TrailRenderer);
    }
}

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
}

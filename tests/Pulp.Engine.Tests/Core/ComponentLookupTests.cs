/*
 * Checks that GetComponent matches a type or its base, prefers the component that comes first on
 * the object, and finds nothing once the object is destroyed.
 */
using Pulp.Engine;

namespace Pulp.Engine.Tests.Core;

public class ComponentLookupTests
{
    [Fact]
    public void GetComponentFindsTheFirstLiveComponentOfATypeOrItsBase()
    {
        var world = new World(Log.Silent(), new SeededRandom(1));
        var obj = world.CreateObject("Badge");
        var raw = obj.AddComponent<RawImage>();
        var image = obj.AddComponent<Image>();
        var group = obj.AddComponent<CanvasGroup>();

        Assert.Same(image, obj.GetComponent<Image>());
        Assert.Same(raw, obj.GetComponent<RawImage>());
        // raw was added before image, so the base type gives raw; the transform comes ahead of
        // both.
        Assert.Same(raw, obj.GetComponent<Graphic>());
        Assert.Same(group, obj.GetComponent<CanvasGroup>());
        Assert.Same(obj.Transform, obj.GetComponent<Component>());
        Assert.Null(obj.GetComponent<Canvas>());

        world.DestroyImmediate(obj);

        Assert.Null(obj.GetComponent<Image>());
        Assert.Null(obj.GetComponent<Graphic>());
    }
}

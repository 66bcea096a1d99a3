using System.Numerics;

namespace Pulp.Engine.Tests.Rendering;

public class CameraTests
{
    private readonly HeadlessHost _host = HeadlessHost.ForTests();

    private World World => _host.World;

    [Fact]
    public void OrthographicCameraMapsScreenToWorldAndBack()
    {
        var camera = AddCamera("cam", new Vector3(0f, 0f, -100f), orthographic: true);
        camera.OrthographicSize = 50f;

        // Bottom-left pixel origin, half height 50 units, aspect 16:9.
        Assert.Equal(new Vector3(0f, 0f, -100f), camera.ScreenToWorldPoint(new Vector3(960f, 540f, 0f)));
        AssertNear(new Vector3(-50f * 16f / 9f, -50f, -90f), camera.ScreenToWorldPoint(new Vector3(0f, 0f, 10f)));
        AssertNear(new Vector3(1f, 1f, 100f), camera.WorldToViewportPoint(new Vector3(50f * 16f / 9f, 50f, 0f)));
        AssertNear(new Vector3(960f + 108f, 540f - 216f, 100f), camera.WorldToScreenPoint(new Vector3(10f, -20f, 0f)));

        var ray = camera.ScreenPointToRay(new Vector2(0f, 1080f));
        AssertNear(Vector3.UnitZ, ray.Direction);
        AssertNear(new Vector3(-50f * 16f / 9f, 50f, -100f + camera.NearClipPlane), ray.Origin);
    }

    [Fact]
    public void AspectFollowsTheScreen()
    {
        var camera = AddCamera("cam", new Vector3(0f, 0f, -100f), orthographic: true);
        camera.OrthographicSize = 10f;
        Screen.Of(World).SetSize(800, 800);

        Assert.Equal(1f, camera.Aspect);
        AssertNear(new Vector3(10f, 10f, -100f), camera.ScreenToWorldPoint(new Vector3(800f, 800f, 0f)));
    }

    [Fact]
    public void PerspectiveCameraRaysFanOutThroughTheFrustum()
    {
        var camera = AddCamera("cam", new Vector3(0f, 0f, -10f), orthographic: false);
        camera.FieldOfView = 90f;
        Screen.Of(World).SetSize(1000, 1000);

        // tan(45°) = 1: at depth 10 the top edge is 10 units up.
        AssertNear(new Vector3(0f, 10f, 0f), camera.ScreenToWorldPoint(new Vector3(500f, 1000f, 10f)));
        AssertNear(new Vector3(1000f, 500f, 5f), camera.WorldToScreenPoint(new Vector3(5f, 0f, -5f)));
        var ray = camera.ScreenPointToRay(new Vector2(1000f, 500f));
        AssertNear(Vector3.Normalize(new Vector3(1f, 0f, 1f)), ray.Direction);
    }

    [Fact]
    public void TurnedCameraLooksAlongItsForward()
    {
        var camera = AddCamera("cam", Vector3.Zero, orthographic: true);
        camera.Transform.EulerAngles = new Vector3(0f, 90f, 0f);

        var ray = camera.ScreenPointToRay(new Vector2(960f, 540f));
        AssertNear(Vector3.UnitX, ray.Direction);
        AssertNear(new Vector3(0.5f, 0.5f, 7f), camera.WorldToViewportPoint(new Vector3(7f, 0f, 0f)));
    }

    [Fact]
    public void MainCameraIsTheEarliestEnabledOneTaggedMainCamera()
    {
        var untagged = AddCamera("other", Vector3.Zero, true);
        var first = AddCamera("first", Vector3.Zero, true);
        first.SceneObject.Tag = Camera.MainCameraTag;
        var second = AddCamera("second", Vector3.Zero, true);
        second.SceneObject.Tag = Camera.MainCameraTag;

        Assert.Same(first, Camera.Main(World));
        first.Enabled = false;
        Assert.Same(second, Camera.Main(World));
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main(World));
        first.Enabled = true;
        Assert.Same(first, Camera.Main(World));
        Assert.NotNull(untagged);
    }

    [Fact]
    public void CamerasListInDepthOrder()
    {
        var back = AddCamera("back", Vector3.Zero, true);
        back.Depth = 5f;
        var front = AddCamera("front", Vector3.Zero, true);
        front.Depth = -1f;
        var mid = AddCamera("mid", Vector3.Zero, true);
        var all = new List<Camera>();

        Camera.GetAll(World, all);

        Assert.Equal([front, mid, back], all);
    }

    private Camera AddCamera(string name, Vector3 position, bool orthographic)
    {
        var obj = World.CreateObject(name);
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        return camera;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}

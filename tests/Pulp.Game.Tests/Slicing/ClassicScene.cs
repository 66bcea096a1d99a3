using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game.Tests.Slicing;

/// <summary>A real game scene (Classic unless told), headless and seeded, with the scheduler held so only the test's fruit fly.</summary>
internal sealed class ClassicScene
{
    public ClassicScene(int seed = 7, int scene = 2, bool ads = false)
    {
        Host = GameHost.Create(seed, ads: ads).Load(scene);
        Host.Step();
        Launcher.timeBetweenLaunches = 1e9f;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public LauncherController Launcher => LauncherController.Of(World)!;

    public GameController Controller => GameController.Of(World)!;

    public GameVariables Variables => GameVariables.Of(World);

    public Camera Camera => Camera.Main(World)!;

    public ORUTouchSlicer Slicer => ORUTouchSlicer.Of(World)!;

    /// <summary>Cuts a fruit as a blade at rest would, in the scene's mode.</summary>
    public void Cut(SceneObject fruit, int debris = SwipeDebris.Vertical) =>
        fruit.GetComponent<DestroyFruit>()!.CutFruit(new Cut(fruit.Transform.Position, Vector3.Zero, debris, Controller.gameModes));

    /// <summary>Takes a fruit from the first fruit pool and puts it at rest at a point.</summary>
    public SceneObject Fruit(Vector3 at, bool floating = true) => Place(Pool(Tags.FruitPools, 0), at, floating);

    public SceneObject Projectile(ObjectType type, Vector3 at, bool floating = true) => Place(Pool(Tags.OtherPools, (int)type), at, floating);

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press, drag through the points (one frame each), hold the last a couple of frames, release.</summary>
    public void Swipe(params Vector3[] points)
    {
        var input = Host.UseScriptedInput();
        input.Press(Screen(points[0]));
        for (var i = 1; i < points.Length; i++)
        {
            input.MoveTo(Screen(points[i]));
        }

        input.MoveTo(Screen(points[^1])).MoveTo(Screen(points[^1]));
        input.Release();
        Host.PlayInput();
        Host.Step(2);
    }

    /// <summary>Drops the fruit through the miss boundary.</summary>
    public void Miss(SceneObject fruit)
    {
        DropIntoBoundary(fruit);
        Host.Step(2);
    }

    /// <summary>Moves the fruit straight down into the boundary, keeping its x.</summary>
    public static void DropIntoBoundary(SceneObject fruit)
    {
        var body = fruit.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(body.Position.X, SlicingSetup.BoundaryCentre.Y, body.Position.Z);
    }

    public int Count(string name)
    {
        var n = 0;
        foreach (var root in World.Roots)
        {
            if (!root.IsDestroyed && root.Name == name)
            {
                n++;
            }
        }

        return n;
    }

    private static SceneObject Place(SceneObject obj, Vector3 at, bool floating)
    {
        obj.Transform.Position = at;
        obj.SetActive(true);
        var body = obj.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.UseGravity = !floating;
        return obj;
    }

    private SceneObject Pool(string tag, int index)
    {
        var pools = World.FindWithTag(tag)!.GetComponentsInChildren<ObjectPoolScript>();
        return pools[index].GetPooledObject()!;
    }
}

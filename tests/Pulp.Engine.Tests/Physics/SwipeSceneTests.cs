/*
 * Plays a whole scene from pointer input to physics result. Load builds the stage and starts a
 * host, the tests feed it a swipe, a press or plain time, and the outcome is read from the
 * target's CutBy list and the floor's counter. The blade has two ways to cut, a trigger that
 * follows the pointer and a ray from the camera, and the useRay flag decides whether the second is
 * active. Whatever cuts or catches the target also deactivates it, which keeps a second report
 * from following.
 */
using System.Numerics;

namespace Pulp.Engine.Tests.Physics;

/// <summary>
/// A small scene played headless: a thrown target and a blade that follows the mouse through the
/// orthographic camera. The blade cuts by its swept trigger and by a ray through the pointer.
/// </summary>
public class SwipeSceneTests
{
    private const int TargetLayer = 9;

    [Fact]
    public void FastSwipeAcrossAFlyingTargetCutsItByTheBladeTrigger()
    {
        var host = Load(useRay: false);
        // The target starts at y = -40 with speed 50 against a gravity of 30, so after half a
        // second it is near y = -19, in view and still rising.
        host.StepSeconds(0.5f);
        var target = host.World.Find("target")!;
        var camera = Camera.Main(host.World)!;
        var at = camera.WorldToScreenPoint(target.Transform.Position);

        // Three frames from far left to far right: each step jumps hundreds of pixels past the target.
        host.Swipe([new Vector2(at.X - 900f, at.Y), new Vector2(at.X + 900f, at.Y)], frames: 3);
        host.Step(2);

        Assert.False(target.ActiveSelf);
        Assert.Equal(["blade"], target.GetComponent<Target>()!.CutBy);
    }

    [Fact]
    public void PressOverTheTargetCutsItByTheRay()
    {
        var host = Load(useRay: true);
        host.StepSeconds(0.5f);
        var target = host.World.Find("target")!;
        var at = Camera.Main(host.World)!.WorldToScreenPoint(target.Transform.Position);

        host.Press(new Vector2(at.X, at.Y));

        Assert.False(target.ActiveSelf);
        // The blade also jumps to the target on this press, but the ray cuts in Update and
        // deactivates the target, so no "blade" entry may follow.
        Assert.Equal(["ray"], target.GetComponent<Target>()!.CutBy);
    }

    [Fact]
    public void UncutTargetFallsIntoTheFloorTriggerOnce()
    {
        var host = Load(useRay: true);
        var target = host.World.Find("target")!;

        // The target peaks near y = 2 and comes back to the floor's top at y = -70 after about 3.8
        // seconds, so 6 seconds cover the whole flight.
        host.StepSeconds(6f);

        Assert.Equal(1, host.World.Find("floor")!.GetComponent<Floor>()!.Caught);
        Assert.False(target.ActiveSelf);
        // No button is pressed, so the blade does not move, and the target rises and falls along x
        // = 10, clear of it.
        Assert.Empty(target.GetComponent<Target>()!.CutBy);
    }

    private static HeadlessHost Load(bool useRay)
    {
        var list = new BuildList().Add("stage", w =>
        {
            w.Physics.Gravity = new Vector3(0f, -30f, 0f);
            // The camera is made and tagged before the blade, because the blade looks up the main
            // camera in Awake and uses it in Update without a null check.
            var cam = w.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0f, 0f, -100f);
            var camera = cam.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.OrthographicSize = 50f;

            var target = w.CreateObject("target");
            target.Layer = TargetLayer;
            target.Transform.Position = new Vector3(10f, -40f, 0f);
            target.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 50f, 0f);
            target.AddComponent<SphereCollider>().Radius = 3f;
            target.AddComponent<Target>();

            var blade = w.CreateObject("blade");
            // The body must be on the object before the Blade component, whose Awake fetches it.
            blade.AddComponent<Rigidbody>().IsKinematic = true;
            blade.AddComponent(new Blade { UseRay = useRay });
            // The trigger sits on a child while the body and the Blade script sit on the parent.
            // The cut relies on trigger reports for a child collider also reaching the body's
            // object.
            var edge = blade.CreateChild("edge");
            edge.AddComponent<SphereCollider>().IsTrigger = true;

            var floor = w.CreateObject("floor");
            floor.Transform.Position = new Vector3(0f, -80f, 0f);
            var box = floor.AddComponent<BoxCollider>();
            box.Size = new Vector3(400f, 20f, 50f);
            box.IsTrigger = true;
            floor.AddComponent<Floor>();
        });
        var host = HeadlessHost.ForTests(list);
        host.Load("stage");
        return host;
    }

    private sealed class Target : Behaviour
    {
        public List<string> CutBy { get; } = [];

        /// <summary>
        /// Appends on each call without checking for an earlier cut, so a double cut would show up
        /// in the tests' list comparison.
        /// </summary>
        public void Cut(string how)
        {
            CutBy.Add(how);
            SceneObject.SetActive(false);
        }
    }

    private sealed class Floor : Behaviour
    {
        public int Caught { get; private set; }

        protected internal override void OnTriggerEnter(Collider other)
        {
            Caught++;
            // Switching the target off ends the overlap, so it cannot fall further or be counted
            // again.
            other.SceneObject.SetActive(false);
        }
    }

    /// <summary>Follows the pointer while the button is held; cuts what its edge enters or the pointer's ray hits.</summary>
    private sealed class Blade : Behaviour
    {
        private Rigidbody _body = null!;
        private Camera _camera = null!;

        public bool UseRay { get; set; }

        protected internal override void Awake()
        {
            _body = GetComponent<Rigidbody>()!;
            _camera = Camera.Main(World)!;
        }

        protected internal override void Update()
        {
            var input = World.Input;
            if (!input.GetMouseButton(0))
            {
                return;
            }

            var w = _camera.ScreenToWorldPoint(new Vector3(input.MousePosition, 0f));
            // Only X and Y come from the pointer; Z is forced to 0, the plane in which the target
            // flies.
            var p = new Vector3(w.X, w.Y, 0f);
            if (input.GetMouseButtonDown(0))
            {
                // On the first frame of a press the body is placed directly, so the move below has
                // no path from where the blade was last left and cuts nothing on the way.
                _body.Position = p;
            }

            _body.MovePosition(p);
            // From z = -100 a range of 100 just reaches the plane z = 0, and the target's front at
            // z = -3 lies within it. The mask keeps the blade's own edge and the floor out of the
            // result.
            if (UseRay && World.Physics.Raycast(_camera.ScreenPointToRay(input.MousePosition), 100f, LayerMask.Of(TargetLayer), out var hit) &&
                hit.Collider.SceneObject.ActiveInHierarchy)
            {
                hit.Collider.GetComponent<Target>()?.Cut("ray");
            }
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            // A target already cut by the ray or caught by the floor is inactive and must not be
            // cut again.
            if (other.SceneObject.ActiveInHierarchy)
            {
                other.GetComponent<Target>()?.Cut("blade");
            }
        }
    }
}

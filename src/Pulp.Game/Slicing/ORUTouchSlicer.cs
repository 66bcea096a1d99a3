using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The blade: follows the pointer while it is down, cuts what the ray under the pointer hits
/// and, when asked, what enters the blade trigger (the slicer's first child). The trail (the
/// second child) is drawn where the pointer is each frame, whatever the physics steps do.
/// </summary>
public sealed class ORUTouchSlicer : Behaviour
{
    public bool emulateTouchesWithMouse = true;
    public bool useColliderAndRaycast = true;
    public LayerMask sliceableObjects = LayerMask.Everything;
    public int maxQueueSize = 4;
    public float minimumSliceDistanceForAudio = 6f;
    public float minimumTimeBetweenSwipes = 0.25f;
    public AudioClip[] swordSlashSounds = [];

    private static readonly Vector3 SwipeSoundPoint = new(0f, 0f, -75f);

    // Sized for the usual queue: the blade's first frame is well into play, after the round's start.
    private readonly Queue<Vector3> positionQueue = new(4);
    private float swordSwipeCounter;
    private Vector2 fingerPos;
    private SceneObject? sliceColliderParent;
    private Vector2 newVec;
    private Camera? mainCamera;
    private Rigidbody? thisRb;
    private Transform? thisTransform;
    private Transform? trailTransform;
    private Vector3 lastMove;
    private bool releasePending;
    private bool held;

    // The camera registers when it is enabled, which may come after this slicer's creation.
    private Camera? MainCamera => mainCamera ??= Camera.Main(World);

    /// <summary>The world's current slicer: the one created most recently.</summary>
    public static ORUTouchSlicer? Of(World world) => WorldSlot<ORUTouchSlicer>.Of(world);

    /// <summary>The slicer's current position minus the oldest queued one.</summary>
    public Vector3 GetSlicerDirection()
    {
        var current = thisTransform?.Position ?? Transform.Position;
        return positionQueue.Count == 0 ? Vector3.Zero : current - positionQueue.Peek();
    }

    protected override void Awake()
    {
        thisRb = GetComponent<Rigidbody>();
        thisTransform = Transform;
        positionQueue.EnsureCapacity(Math.Max(1, maxQueueSize));
        mainCamera = Camera.Main(World);
        WorldSlot<ORUTouchSlicer>.Claim(this);
        swordSwipeCounter = minimumTimeBetweenSwipes;
        if (Transform.ChildCount > 0)
        {
            sliceColliderParent = Transform.GetChild(0).SceneObject;
            sliceColliderParent.SetActive(false);
        }

        if (Transform.ChildCount > 1)
        {
            trailTransform = Transform.GetChild(1);
        }
    }

    protected override void OnDisable()
    {
        if (releasePending)
        {
            releasePending = false;
            sliceColliderParent?.SetActive(false);
        }

        held = false;
    }

    protected override void OnDestroy()
    {
        WorldSlot<ORUTouchSlicer>.Release(this);
    }

    protected override void Update()
    {
        FinishRelease();
        held = false;
        if (emulateTouchesWithMouse)
        {
            CheckForMouseMovement();
        }
        else
        {
            CheckForTouchMovement();
        }

        AddSlicerPositionToQueue();
        UpdateWorldPointUnderFinger();
        PlaceTrail();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Slice(other.SceneObject, byRay: false);
    }

    private void CheckForTouchMovement()
    {
        var input = World.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    fingerPos = touch.Position;
                    PlaceBladeAtFinger();
                    GrabSlicingDevice();
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    fingerPos = touch.Position;
                    GrabSlicingDevice();
                    SwipeSound();
                    break;
                case TouchPhase.Ended:
                    ReleaseSlicingDevice();
                    break;
                default:
                    break;
            }
        }
    }

    private void CheckForMouseMovement()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0))
        {
            fingerPos = input.MousePosition;
            PlaceBladeAtFinger();
            GrabSlicingDevice();
        }

        if (input.GetMouseButton(0))
        {
            fingerPos = input.MousePosition;
            GrabSlicingDevice();
            SwipeSound();
        }

        if (input.GetMouseButtonUp(0))
        {
            ReleaseSlicingDevice();
        }
    }

    private void SwipeSound()
    {
        swordSwipeCounter -= Time.DeltaTime;
        var d = GetDistanceOfSliceGesture();
        if (d > minimumSliceDistanceForAudio && swordSwipeCounter <= 0f && swordSlashSounds.Length > 0)
        {
            var i = World.Random.Range(0, swordSlashSounds.Length);
            AudioSource.PlayClipAtPoint(World, swordSlashSounds[i], SwipeSoundPoint, 1f);
            swordSwipeCounter = minimumTimeBetweenSwipes;
        }
    }

    private void GrabSlicingDevice()
    {
        held = true;
        releasePending = false;
        lastMove = new Vector3(newVec.X, newVec.Y, 0f);
        thisRb?.MovePosition(lastMove);

        if (useColliderAndRaycast)
        {
            ActivateColliderAfterDelay();
        }

        if (!InterfaceHasSelection())
        {
            CheckForRaycastHit();
        }
    }

    /// <summary>
    /// A new touch starts where the finger is: the blade is placed there at once, without a
    /// sweep from the last release point, so nothing between the two points is cut and the
    /// trail does not streak across the screen.
    /// </summary>
    private void PlaceBladeAtFinger()
    {
        if (!UpdateWorldPointUnderFinger())
        {
            return;
        }

        var p = new Vector3(newVec.X, newVec.Y, 0f);
        if (thisRb is not null)
        {
            thisRb.Position = p;
        }

        Transform.Position = p;
        var trails = GetComponentInChildren<TrailRenderer>(includeInactive: true);
        trails?.Clear();
    }

    private void ActivateColliderAfterDelay()
    {
        if (sliceColliderParent is not null && !sliceColliderParent.ActiveSelf)
        {
            sliceColliderParent.SetActive(true);
        }
    }

    /// <summary>
    /// The blade goes off only once the physics has swept its last move: it first catches up with
    /// the pointer's last point, so a quick flick released right after crossing a fruit still cuts
    /// it, wherever the release falls between two physics steps.
    /// </summary>
    private void ReleaseSlicingDevice()
    {
        if (!useColliderAndRaycast)
        {
            return;
        }

        lastMove = new Vector3(newVec.X, newVec.Y, 0f);
        if (thisRb is null || sliceColliderParent is null || !sliceColliderParent.ActiveSelf || Transform.Position == lastMove)
        {
            sliceColliderParent?.SetActive(false);
            return;
        }

        thisRb.MovePosition(lastMove);
        releasePending = true;
    }

    /// <summary>A step since the release has swept the blade to its last point, and its contacts are in: off.</summary>
    private void FinishRelease()
    {
        if (releasePending && Transform.Position == lastMove)
        {
            releasePending = false;
            sliceColliderParent?.SetActive(false);
        }
    }

    /// <summary>
    /// The trail shows the pointer's path at the frame rate, not at the physics steps' (fewer of them
    /// at a slowed time scale); once released it rides with the body again.
    /// </summary>
    private void PlaceTrail()
    {
        if (trailTransform is null)
        {
            return;
        }

        if (held || releasePending)
        {
            trailTransform.Position = held ? new Vector3(newVec.X, newVec.Y, 0f) : lastMove;
        }
        else if (trailTransform.LocalPosition != Vector3.Zero)
        {
            trailTransform.LocalPosition = Vector3.Zero;
        }
    }

    private void CheckForRaycastHit()
    {
        var cam = MainCamera;
        if (cam is null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(fingerPos);
        if (!World.Physics.Raycast(ray, 100f, sliceableObjects, out var hit))
        {
            return;
        }

        Slice(hit.Collider.SceneObject, byRay: true);
    }

    /// <summary>Maps the finger into the world at depth 0; false while there is no camera yet.</summary>
    private bool UpdateWorldPointUnderFinger()
    {
        var cam = MainCamera;
        if (cam is null)
        {
            return false;
        }

        var w = cam.ScreenToWorldPoint(new Vector3(fingerPos.X, fingerPos.Y, 0f));
        newVec = new Vector2(w.X, w.Y);
        return true;
    }

    /// <summary>
    /// What the blade does to an object it meets, by ray or by trigger. An object cut or exploded
    /// earlier in the frame is inactive and left alone. A ray hit has passed the sliceable layers,
    /// so anything on them that is not fruit gets the bomb and power-up reaction; a trigger contact
    /// can be any collider, so there the object must carry the "BombOrPowerUp" tag as well.
    /// </summary>
    private void Slice(SceneObject o, bool byRay)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        if (o.CompareTag(Tags.fruitTag))
        {
            var cut = Cut.Along(Transform.Position, GetSlicerDirection(), GameController.Of(World)?.gameModes);
            o.GetComponent<DestroyFruit>()?.CutFruit(in cut);
        }
        else if (byRay || o.CompareTag(Tags.BombOrPowerUp))
        {
            o.GetComponent<DestroyBombOrPowerUp>()?.ActivateDestructionPerObjecType();
        }
    }

    private bool InterfaceHasSelection() => EventSystem.For(World)?.CurrentSelectedGameObject is not null;

    private void AddSlicerPositionToQueue()
    {
        if (positionQueue.Count >= Math.Max(1, maxQueueSize))
        {
            positionQueue.Dequeue();
        }

        positionQueue.Enqueue(Transform.Position);
    }

    private float GetDistanceOfSliceGesture() =>
        positionQueue.Count == 0 ? 0f : Vector3.Distance(Transform.Position, positionQueue.Peek());
}

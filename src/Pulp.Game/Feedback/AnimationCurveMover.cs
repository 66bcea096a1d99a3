using System.Globalization;
using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Slides an element in to its place from an offset along a curve, after a delay. The element is
/// removed from the scene three seconds after its slide begins.
/// </summary>
public sealed class AnimationCurveMover : Behaviour
{
    public const float RemoveAfter = 3f;

    public bool showDebugInfo;
    public bool quickSlideOnEnable = true;

    /// <summary>True stops the mover when the slide completes; false starts the slide over from the offset.</summary>
    public bool destroyAfterMove;

    /// <summary>Slide progress per second of game time (0 to 1).</summary>
    public float moveSpeed = 1f;

    /// <summary>Maps the slide's progress to the share of the remaining distance closed in a frame.</summary>
    public AnimationCurve? aCurve;
    public float moveDelayTime;

    /// <summary>The offset, along the element's own axes, it slides in from.</summary>
    public Vector3 slideFromDistance = new(-200f, 0f, 0f);

    private Transform? _transform;
    private Vector3 objStartPosition;
    private float step;
    private bool isReadyAfterDelay;

    /// <summary>The slide's progress, 0 until it starts.</summary>
    public float Step => step;

    public bool IsReadyAfterDelay => isReadyAfterDelay;

    /// <summary>Where the slide ends: the element's position before its first frame.</summary>
    public Vector3 Destination => objStartPosition;

    public void Delay()
    {
        isReadyAfterDelay = true;
        if (!SceneObject.IsDestroyed)
        {
            Destroy(SceneObject, RemoveAfter);
        }
    }

    public void GetDebugInfo()
    {
        if (showDebugInfo)
        {
            World.Log.Info("Current Step Progress " + step.ToString(CultureInfo.InvariantCulture) + " ObjPosition " + _transform!.Position.ToString(null, CultureInfo.InvariantCulture));
        }
    }

    protected override void Start()
    {
        _transform = Transform;
        objStartPosition = _transform.Position;
        if (quickSlideOnEnable)
        {
            MoveByOffset();
        }

        Invoke(nameof(Delay), moveDelayTime);
        if (showDebugInfo)
        {
            World.Log.Info("Start Position " + objStartPosition.ToString(null, CultureInfo.InvariantCulture));
            World.Log.Info("Slide From Position " + slideFromDistance.ToString(null, CultureInfo.InvariantCulture));
            InvokeRepeating(nameof(GetDebugInfo), 0.1f, 0.25f);
        }
    }

    protected override void Update()
    {
        if (!isReadyAfterDelay || _transform is null)
        {
            return;
        }

        var k = Math.Clamp(aCurve?.Evaluate(step) ?? 1f, 0f, 1f);
        var current = _transform.Position;
        _transform.Position = current + ((objStartPosition - current) * k);
        step += moveSpeed * Time.DeltaTime;
        if (step < 1f)
        {
            return;
        }

        if (destroyAfterMove)
        {
            if (showDebugInfo)
            {
                World.Log.Info("Destroying/Removing Script Component");
            }

            // Switched off for good: nothing here runs again, and the element stays where it is.
            Enabled = false;
        }
        else
        {
            step = 0f;
            MoveByOffset();
        }
    }

    protected override void OnDisable() => CancelInvoke();

    /// <summary>Along the element's own axes: its rotation turns the offset, its scale does not.</summary>
    private void MoveByOffset() => _transform!.Position += Vector3.Transform(slideFromDistance, _transform.Rotation);
}

/*
 * Does its work once, in Start: it lists the direct children, detaches them if they are to outlive
 * the object, pushes those with a rigid body outwards, plays up to two sounds and schedules the
 * object's removal.
 */
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>A one-off object such as debris: plays its sounds, lets its pieces fly apart, and goes.</summary>
public sealed class DestroyGameObject : Behaviour
{
    public AudioClip? destroySound;
    public AudioClip? destroySoundTwo;
    public float delay = 2f;
    public bool destroyChildren = true;
    public float pushChildAmount;

    private readonly List<Transform> children = new(8);

    protected override void Start()
    {
        children.Clear();
        // Listed before any detaching, because SetParent would change ChildCount and the indices
        // in mid-loop.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            children.Add(Transform.GetChild(i));
        }

        if (!destroyChildren)
        {
            foreach (var child in children)
            {
                child.SetParent(null, worldPositionStays: true);
            }
        }

        var centre = Transform.Position;
        foreach (var child in children)
        {
            var body = child.SceneObject.GetComponent<Rigidbody>();
            // A zero push skips the spin too.
            if (body is null || pushChildAmount == 0f)
            {
                continue;
            }

            // Force grows with distance: 2 units from the centre with a pushChildAmount of 50
            // gives 100.
            body.AddForce((child.Position - centre) * pushChildAmount, ForceMode.Force);
            body.AddTorque(World.Random.InsideUnitSphere, ForceMode.Force);
        }

        if (destroySound is not null)
        {
            AudioSource.PlayClipAtPoint(World, destroySound, centre, 1f);
        }

        if (destroySoundTwo is not null)
        {
            AudioSource.PlayClipAtPoint(World, destroySoundTwo, centre, 1f);
        }

        Destroy(SceneObject, delay);
    }
}

using System.Numerics;
using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// One launch point below or beside the play area. Takes an object from a pool, puts it here and sets
/// its velocity: a random strength along the launcher's own up axis with a random sideways part.
/// </summary>
public sealed class FruitLauncher : Behaviour
{
    /// <summary>Scene strengths are given in the scenes' units and scaled once before the first frame.</summary>
    public const float ForceScale = 0.7f;
    public const float MinSpin = 15f;
    public const float MaxSpin = 45f;

    /// <summary>The thud plays here, in front of the play area, whichever launcher fired.</summary>
    public static readonly Vector3 ThudPoint = new(0f, 0f, -80f);

    public float force;
    public float forceMin;
    public float forceMax;
    public float minXValue;
    public float maxXValue;
    public ObjectPoolScript[] fruitPoolScripts = [];
    public ObjectPoolScript[] bombAndPowerUpPoolScripts = [];
    public AudioClip? cannonThud;
    public bool useAudioClip;
    public SceneObject? fruitPoolsGameObject;
    public SceneObject? bombAndPowerUpPoolsGameObject;

    protected override void Start()
    {
        forceMin *= ForceScale;
        forceMax *= ForceScale;
        PoolReferenceSetup();
        if (cannonThud is not null)
        {
            useAudioClip = true;
        }
    }

    /// <summary>Takes the pools under the two tagged parents, active ones only, in hierarchy order.</summary>
    public void PoolReferenceSetup()
    {
        fruitPoolsGameObject = World.FindWithTag(Tags.FruitPools);
        fruitPoolScripts = PoolsUnder(fruitPoolsGameObject);
        bombAndPowerUpPoolsGameObject = World.FindWithTag(Tags.OtherPools);
        bombAndPowerUpPoolScripts = PoolsUnder(bombAndPowerUpPoolsGameObject);
    }

    public void LoadAndFireRandomFruit()
    {
        force = World.Random.Range(forceMin, forceMax);
        var x = World.Random.Range(minXValue, maxXValue);
        var fruit = RetrieveFruitFromPool();
        if (fruit is null)
        {
            return;
        }

        SetLaunchVelocity(fruit, x);
        if (useAudioClip)
        {
            AudioSource.PlayClipAtPoint(World, cannonThud!, ThudPoint);
        }
    }

    public void LoadAndFireOtherObject(int type)
    {
        force = World.Random.Range(forceMin, forceMax);
        var x = World.Random.Range(minXValue, maxXValue);
        var other = RetrieveOtherFromPool(type);
        if (other is null)
        {
            return;
        }

        var body = SetLaunchVelocity(other, x);
        if (type is (int)ObjectType.MinusTenBomb or (int)ObjectType.GameOverBomb)
        {
            var spin = World.Random.Range(0, 2) == 1
                ? World.Random.Range(MinSpin, MaxSpin)
                : World.Random.Range(-MaxSpin, -MinSpin);
            body?.AddTorque(new Vector3(0f, 0f, spin), ForceMode.Impulse);
        }
    }

    /// <summary>A fruit from a pool chosen with equal chance, placed here unrotated and activated; null when that pool is empty.</summary>
    public SceneObject? RetrieveFruitFromPool()
    {
        if (fruitPoolScripts.Length == 0)
        {
            return null;
        }

        var pool = fruitPoolScripts[World.Random.Range(0, fruitPoolScripts.Length)];
        var fruit = pool.GetPooledObject();
        if (fruit is null)
        {
            return null;
        }

        fruit.Transform.SetPositionAndRotation(Transform.Position, Quaternion.Identity);
        fruit.SetActive(true);
        return fruit;
    }

    /// <summary>An object of the kind's pool, placed here with the launcher's rotation and activated.</summary>
    public SceneObject? RetrieveOtherFromPool(int type)
    {
        if (type < 0 || type >= bombAndPowerUpPoolScripts.Length)
        {
            return null;
        }

        var other = bombAndPowerUpPoolScripts[type].GetPooledObject();
        if (other is null)
        {
            return null;
        }

        other.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        other.SetActive(true);
        return other;
    }

    private Rigidbody? SetLaunchVelocity(SceneObject target, float sideways)
    {
        var body = target.GetComponent<Rigidbody>();
        if (body is not null)
        {
            // The direction is not normalised: a sideways part makes the throw faster as well as slanted.
            body.Velocity = Vector3.Transform(new Vector3(sideways, 1f, 0f) * force, Transform.Rotation);
        }

        return body;
    }

    private static ObjectPoolScript[] PoolsUnder(SceneObject? parent) =>
        parent is null ? [] : [.. parent.GetComponentsInChildren<ObjectPoolScript>()];
}

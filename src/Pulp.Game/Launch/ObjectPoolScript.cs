using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// Inactive copies of one template, made before play so a round creates no objects. A copy is in use
/// while active and goes back simply by being deactivated.
/// </summary>
public sealed class ObjectPoolScript : Behaviour
{
    public Template? pooledObject;
    public int pooledAmount = 20;
    public bool willGrow = true;
    public List<SceneObject> pooledObjects = [];

    protected override void Start()
    {
        pooledObjects = new List<SceneObject>(Math.Max(pooledAmount, 0));
        for (var i = 0; i < pooledAmount; i++)
        {
            pooledObjects.Add(CreateInactiveCopy());
        }

        // The copies share their looks: one is enough for the renderer to get them ready before play.
        if (pooledObjects.Count > 0)
        {
            RenderScene.Of(World).Prepare(pooledObjects[0]);
        }
    }

    /// <summary>The first free copy in slot order, a replacement for a destroyed one, a new one if the pool may grow, else null.</summary>
    public SceneObject? GetPooledObject()
    {
        for (var i = 0; i < pooledObjects.Count; i++)
        {
            var copy = pooledObjects[i];
            if (copy.IsDestroyed)
            {
                copy = CreateInactiveCopy();
                pooledObjects[i] = copy;
                return copy;
            }

            if (!copy.ActiveInHierarchy)
            {
                return copy;
            }
        }

        if (!willGrow)
        {
            return null;
        }

        // Handed out in the template's own active state: the taker activates it anyway.
        var grown = Instantiate(Template());
        pooledObjects.Add(grown);
        return grown;
    }

    /// <summary>Adds inactive copies until the pool holds <paramref name="count"/>: a load known ahead never grows it in play.</summary>
    public void Reserve(int count)
    {
        while (pooledObjects.Count < count)
        {
            pooledObjects.Add(CreateInactiveCopy());
        }
    }

    private SceneObject CreateInactiveCopy()
    {
        var copy = Instantiate(Template());
        copy.SetActive(false);
        return copy;
    }

    private Template Template() =>
        pooledObject ?? throw new InvalidOperationException($"The pool on '{Name}' has no template.");
}

/*
 * Searches the world's hierarchy depth first: roots in list order, each object before its
 * children, children in sibling order. The tag and name lookups share two recursive walks, one
 * that stops at the first match and one that gathers every match for one or two tags. The
 * component lookups hand each root to its own child search instead. Nothing is indexed or cached,
 * so a call costs a walk over the active objects, up to the match where only one is wanted.
 */
namespace Pulp.Engine;

// Finding objects by tag, name or component, in hierarchy order; inactive objects are skipped.
public sealed partial class World
{
    /// <summary>First active object with the tag, in hierarchy order.</summary>
    public SceneObject? FindWithTag(string tag) => FindFirst(tag, byTag: true);

    /// <summary>
    /// Matches are added behind whatever the list already holds; a caller that reuses a list clears
    /// it first.
    /// </summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var root in _roots)
        {
            CollectWithTags(root, tag, results, null, null);
        }
    }

    /// <summary>Two tags in one walk of the hierarchy: each list ends as its own <see cref="FindAllWithTag(string, List{SceneObject})"/> would leave it.</summary>
    public void FindAllWithTags(string first, List<SceneObject> firstResults, string second, List<SceneObject> secondResults)
    {
        // The walk reads a null second tag as "one tag only", so without this check the second
        // list would silently stay as it was.
        ArgumentNullException.ThrowIfNull(second);
        ArgumentNullException.ThrowIfNull(secondResults);
        foreach (var root in _roots)
        {
            CollectWithTags(root, first, firstResults, second, secondResults);
        }
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>First active object with the name, in hierarchy order.</summary>
    public SceneObject? Find(string name) => FindFirst(name, byTag: false);

    /// <summary>First component of type T on an active object, in hierarchy order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in _roots)
        {
            var found = root.GetComponentInChildren<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Each root gets the same list, so the result covers the whole world only as long as
    /// GetComponentsInChildren adds without clearing.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results) where T : class
    {
        foreach (var root in _roots)
        {
            root.GetComponentsInChildren(results);
        }
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    private SceneObject? FindFirst(string key, bool byTag)
    {
        foreach (var root in _roots)
        {
            var found = FindFirst(root, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// With roots A and C, and B under A, a key that fits both B and C gives B: A's whole branch is
    /// searched before C.
    /// </summary>
    private static SceneObject? FindFirst(SceneObject obj, string key, bool byTag)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }

        if (byTag ? obj.CompareTag(key) : obj.Name == key)
        {
            return obj;
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindFirst(children[i].SceneObject, key, byTag);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectWithTags(SceneObject obj, string first, List<SceneObject> firstResults, string? second, List<SceneObject>? secondResults)
    {
        // An inactive object ends its branch here, so its children are not visited either.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.CompareTag(first))
        {
            firstResults.Add(obj);
        }

        // Not an else: when both tags are the same, an object goes into both lists, as two
        // separate searches would put it.
        if (second is not null && obj.CompareTag(second))
        {
            secondResults!.Add(obj);
        }

        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectWithTags(children[i].SceneObject, first, firstResults, second, secondResults);
        }
    }
}

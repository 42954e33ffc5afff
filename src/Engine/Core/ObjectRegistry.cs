/*
 * Keeps game objects in one flat list, with each object holding its own slot number in
 * registryIndex so that removal needs no search. Register appends; UnregisterTree, which
 * ObjectDestroyer calls after the OnDestroy callbacks, fills the freed slot with the last object.
 * List order therefore stops matching creation order after a removal. The single-result queries
 * scan from the front and return the first match, so that order decides between objects with equal
 * names or tags.
 */
namespace SkyMech.Engine;

/// <summary>Every live object of the world, and the queries that find objects and components among them.</summary>
internal sealed class ObjectRegistry
{
    /// <summary>
    /// Invariant: objects[i].registryIndex == i. Register and UnregisterTree keep both sides in
    /// step.
    /// </summary>
    private readonly List<GameObject> objects = new();

    public int Count => objects.Count;

    /// <summary>
    /// A live view, not a snapshot: registering or removing an object during a foreach over it
    /// makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<GameObject> All => objects;

    /// <summary>
    /// The object must not be listed already, since a second call would overwrite the index of its
    /// first slot.
    /// </summary>
    public void Register(GameObject go)
    {
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    /// <summary>Drops an object and its children; the last object takes the freed slot.</summary>
    public void UnregisterTree(GameObject go)
    {
        int idx = go.registryIndex;
        // Skips an object that is not listed (index -1 or a slot held by another); its children
        // are still visited below.
        if (idx >= 0 && idx < objects.Count && objects[idx] == go)
        {
            var last = objects[^1];
            // With five objects and idx 1, the object in slot 4 moves to slot 1 and the tail is
            // cut, so nothing else shifts.
            objects[idx] = last;
            last.registryIndex = idx;
            objects.RemoveAt(objects.Count - 1);
            // Must follow the write to last.registryIndex: when go is itself the last object, both
            // are the same field and -1 has to win.
            go.registryIndex = -1;
        }

        // Relies on the child links still being intact; ObjectDestroyer cuts only the link from
        // the top object to its parent beforehand.
        foreach (var child in go.transform.Children)
        {
            UnregisterTree(child.gameObject);
        }
    }

    /// <summary>The root objects, or only those the filter keeps, as a list that outlives changes to the registry.</summary>
    public List<GameObject> Roots(Func<GameObject, bool>? filter = null)
    {
        var roots = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.transform.parent is null && (filter is null || filter(go)))
            {
                roots.Add(go);
            }
        }

        return roots;
    }

    /// <summary>
    /// A plain name matches an active object at any depth; a name with '/' must start at a root.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (var go in objects)
            {
                if (go.transform.parent is null && go.name == rootName && go.activeInHierarchy)
                {
                    // For "A/B/C" the root is A and "B/C" goes to Transform.Find. A miss moves on
                    // to the next root with the same name.
                    var t = go.transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.gameObject.activeInHierarchy)
                    {
                        return t.gameObject;
                    }
                }
            }

            return null;
        }

        foreach (var go in objects)
        {
            if (go.name == nameOrPath && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Any object, active or not, by its full path from a root.</summary>
    public GameObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/', StringComparison.Ordinal);
        // "A" asks for the root itself, while "A/B" asks for B below a root A.
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var go in objects)
        {
            if (go.transform.parent is null && go.name == rootName)
            {
                if (slash < 0)
                {
                    return go;
                }

                var t = go.transform.Find(path[(slash + 1)..]);
                if (t is not null)
                {
                    return t.gameObject;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// First object with the tag that is active in the hierarchy, or null.
    /// </summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>
    /// Same test as FindAllWithTag, but without building a list.
    /// </summary>
    public int CountWithTag(string tag)
    {
        int count = 0;
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Returns a new array, empty when nothing matches, so the caller may create or destroy objects
    /// while walking it.
    /// </summary>
    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go.CompareTag(tag) && go.activeInHierarchy)
            {
                list.Add(go);
            }
        }

        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive)
        where T : class
    {
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            // By index: a foreach over the read-only view would box an enumerator per object.
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                // Unless inactive ones are wanted, a disabled Behaviour is passed over; components
                // that are not Behaviours have no such test.
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { enabled: false }))
                {
                    return t;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Filters on object activity and the destroyed flag only, so a disabled Behaviour on an active
    /// object is included.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive)
        where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (!includeInactive && !go.activeInHierarchy)
            {
                continue;
            }

            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T t && !c.destroyed)
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }
}

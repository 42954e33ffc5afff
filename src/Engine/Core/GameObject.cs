/*
 * Keeps a node's components and its active state, and tells the lifecycle about behaviours when
 * that state changes. Each node has its own switch and a cached result that also takes its
 * ancestors into account; a change of switch or parent recomputes the cache and pushes the
 * difference down the subtree. Component lookups walk the list in the order of adding and skip
 * destroyed entries. Templates have no runtime and are never active, so the paths that reach the
 * lifecycle test for them first.
 */
using System.Collections;

namespace SkyMech.Engine;

/// <summary>A named node of a scene: a transform, components, a tag and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform in first; lookups return the earliest match, so the order
    /// of adding matters.
    /// </summary>
    private readonly List<Component> components = new();
    /// <summary>
    /// The object's own switch, kept even while a parent is off. With the parent off and this true,
    /// hierarchyActive is false, and the object comes back when the parent does.
    /// </summary>
    private bool selfActive = true;
    /// <summary>
    /// Cached result of selfActive and the parent's hierarchyActive. Change it through
    /// ApplyHierarchyActive so behaviours and children follow.
    /// </summary>
    private bool hierarchyActive;
    private string objectTag = "Untagged";

    /// <summary>
    /// Stays null for templates, so check isTemplate or hierarchyActive before using it.
    /// </summary>
    internal Runtime? runtime;
    internal int registryIndex = -1;
    internal bool survivesLoads;

    /// <summary>Creates an active object in the current scene (or a template while templates are being built).</summary>
    public GameObject(string name = "GameObject")
        : this(name, Runtime.Current, Runtime.Current.Cloner.BuildingTemplates)
    {
    }

    public GameObject(string name, Transform? parent)
        : this(name)
    {
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
    }

    internal GameObject(string name, Runtime rt, bool template)
    {
        this.name = name;
        isTemplate = template;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // A template skips all three steps: it is not registered, has no runtime and stays
        // inactive, which is what keeps lifecycle callbacks away from it.
        if (!template)
        {
            runtime = rt;
            hierarchyActive = true;
            rt.Registry.Register(this);
        }
    }

    public Transform transform { get; }

    /// <summary>Templates live outside every scene: no callbacks, only copied by Instantiate.</summary>
    public bool isTemplate { get; }

    /// <summary>Static objects never move; the renderer merges their meshes when the scene is built.</summary>
    public bool isStatic;

    public int layer;

    /// <summary>
    /// Null or empty becomes "Untagged", so the stored tag is never empty.
    /// </summary>
    public string tag
    {
        get => objectTag;
        set => objectTag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool activeSelf => selfActive;

    public bool activeInHierarchy => hierarchyActive && !destroyed;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string value) => objectTag == value;

    /// <summary>
    /// Under an inactive parent this only stores the switch: the recomputed hierarchy state is
    /// still false, so no behaviour is notified until the parent turns on.
    /// </summary>
    public void SetActive(bool value)
    {
        if (selfActive == value || destroyed)
        {
            return;
        }

        selfActive = value;
        RefreshHierarchy();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        }

        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// T may be an interface as well as a component type, since the test is a plain type match.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, so a caller reusing a list must clear it first.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // An inactive starting object hides its whole subtree unless includeInactive is set.
        // Templates are exempt because they are never active and would otherwise find nothing.
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return null;
        }

        // Depth first: the object itself, then each child's full subtree in order, so a deep match
        // under the first child beats a direct match on the second.
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // By index: a foreach over the read-only view would box an enumerator per node.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class => CollectInChildren(results, includeInactive);

    /// <summary>
    /// The search starts on this object and climbs to the root, ignoring active state.
    /// </summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Calls the named method on every behaviour of this object that has it.</summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        if (!activeInHierarchy)
        {
            return;
        }

        // Iterates over a snapshot because a called method may add or remove components. One
        // destroyed along the way is still in the snapshot, so the destroyed flag is tested again
        // for each.
        foreach (var c in components.ToArray())
        {
            if (c is Behaviour b && !b.destroyed)
            {
                var m = MessageCache.Find(b.GetType(), methodName, argument);
                if (m is not null)
                {
                    MessageCache.Call(b, m, argument);
                }
            }
        }
    }

    /// <summary>An active object by name, or by a path "Root/Child" from a root.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Find(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.Registry.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => Runtime.Current.Registry.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Registry.FindAllWithTag(tag);

    /// <summary>How many active objects carry the tag, without building the array (for per-frame counts).</summary>
    public static int CountGameObjectsWithTag(string tag) => Runtime.Current.Registry.CountWithTag(tag);

    /// <summary>Builds template objects: inside the scope every new GameObject is a template.</summary>
    public static IDisposable BuildTemplates() => Runtime.Current.Cloner.BeginTemplates();

    /// <summary>
    /// Shared end of adding new and cloned components. The component must be attached and its
    /// callback mask set before Activate sees it. On an inactive object activation is left to
    /// ApplyHierarchyActive when the object turns on.
    /// </summary>
    internal Component AddComponentInstance(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"'{name}' is destroyed");
        }

        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b)
        {
            b.callbacks = MessageCache.MaskOf(b.GetType());
            if (!isTemplate && hierarchyActive)
            {
                runtime!.Lifecycle.Activate(b);
            }
        }

        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// Recomputes the state after a move in the tree. The caller passes the activity from before
    /// the move: an active object put under an inactive parent gives now = false against wasActive
    /// = true, so its subtree is switched off.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (isTemplate || destroyed)
        {
            return;
        }

        var parentGo = transform.parent?.gameObject;
        bool now = selfActive && (parentGo is null || parentGo.hierarchyActive);
        if (now != wasActive)
        {
            ApplyHierarchyActive(now);
        }
    }

    /// <summary>
    /// Sets flags only, with no disable callbacks and no removal from lists. Since it clears
    /// hierarchyActive, DeactivateForTeardown does nothing after it and has to run earlier to have
    /// an effect.
    /// </summary>
    internal void MarkDestroyedTree()
    {
        destroyed = true;
        hierarchyActive = false;
        foreach (var c in components)
        {
            c.destroyed = true;
        }

        foreach (var child in transform.Children)
        {
            child.gameObject.MarkDestroyedTree();
        }
    }

    /// <summary>Turns the whole subtree off for teardown without changing activeSelf.</summary>
    internal void DeactivateForTeardown()
    {
        if (hierarchyActive)
        {
            ApplyHierarchyActive(false);
        }
    }

    private void RefreshHierarchy()
    {
        if (isTemplate)
        {
            return;
        }

        var parentGo = transform.parent?.gameObject;
        bool now = selfActive && (parentGo is null || parentGo.hierarchyActive);
        if (now != hierarchyActive)
        {
            ApplyHierarchyActive(now);
        }
    }

    /// <summary>
    /// Applies a changed state to this object's behaviours first, then to its children. The flag is
    /// written before any callback runs, so code called from here already reads the new state.
    /// </summary>
    private void ApplyHierarchyActive(bool now)
    {
        hierarchyActive = now;
        var rt = runtime!;
        if (now)
        {
            foreach (var c in components.ToArray())
            {
                // A callback may switch this object off again midway; rereading hierarchyActive
                // stops the remaining behaviours from being activated.
                if (c is Behaviour b && !b.destroyed && hierarchyActive)
                {
                    rt.Lifecycle.Activate(b);
                }
            }
        }
        else
        {
            foreach (var c in components.ToArray())
            {
                if (c is Behaviour b && !b.destroyed)
                {
                    rt.Lifecycle.NotifyDisable(b);
                    // Routines are stopped when the object turns off, and turning it on again does
                    // not restart them here.
                    if (b.routineCount > 0)
                    {
                        rt.Scheduler.StopAll(b);
                    }
                }
            }
        }

        // Also a snapshot, since callbacks can change the child list; children destroyed meanwhile
        // are skipped.
        foreach (var child in transform.Children.ToArray())
        {
            var go = child.gameObject;
            if (go.destroyed)
            {
                continue;
            }

            // A child that is switched off itself keeps its state, and the recursion ends there.
            // Turning on A with B off below it and C on below B gives false for B, equal to its
            // current state, so C is not visited.
            bool childNow = now && go.selfActive;
            if (childNow != go.hierarchyActive)
            {
                go.ApplyHierarchyActive(childNow);
            }
        }
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        // The same rule as GetComponentInChildren, tested at every level, so an inactive child
        // drops out together with its subtree.
        if (!includeInactive && !activeInHierarchy && !isTemplate)
        {
            return;
        }

        GetComponents(list);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].gameObject.CollectInChildren(list, includeInactive);
        }
    }
}

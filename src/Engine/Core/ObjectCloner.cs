/*
 * Copies an object tree in two passes. The first clones every object and component and records
 * each source with its copy in a map; the second uses that map to redirect component fields from
 * the source tree to the copy. Two passes are needed because a field may refer to an object that
 * is cloned later. Activation is deferred around both passes and the placement of the root. A
 * depth counter separately tells the GameObject constructor whether to build templates.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace SkyMech.Engine;

/// <summary>
/// Instantiate: copies an object tree member by member, then points the copies' fields that referred into the
/// original tree at the matching copies. Also counts the scopes in which new objects are built as templates.
/// </summary>
internal sealed class ObjectCloner
{
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Reflection results per component type, shared by all cloners and therefore accessed under a
    /// lock.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    private readonly Runtime runtime;
    private readonly BehaviourLifecycle lifecycle;
    /// <summary>
    /// A count rather than a flag, so scopes can nest: closing the inner of two goes from 2 to 1
    /// and templates are still being built.
    /// </summary>
    private int templateDepth;

    public ObjectCloner(Runtime runtime, BehaviourLifecycle lifecycle)
    {
        this.runtime = runtime;
        this.lifecycle = lifecycle;
    }

    public bool BuildingTemplates => templateDepth > 0;

    public IDisposable BeginTemplates()
    {
        templateDepth++;
        return new DisposeAction(() => templateDepth--);
    }

    public GameObject Instantiate(GameObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        if (!template.IsAlive())
        {
            throw new ArgumentException("Cannot instantiate a destroyed object", nameof(template));
        }

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        // The scope stays open until fields are remapped and the root is parented and placed, so
        // it closes on a finished copy.
        using (lifecycle.DeferActivation())
        {
            var copy = CloneTree(template, map);
            foreach (var (src, dst) in map)
            {
                if (dst is Component c && src != dst && c is not Transform)
                {
                    RemapFields(c, map);
                    c.OnCloned();
                }
            }

            if (parent is not null)
            {
                copy.transform.SetParent(parent, false);
            }

            // Position and rotation are set after the parent, since parenting could otherwise
            // change the result. Null leaves the values copied from the template.
            if (position is { } p)
            {
                copy.transform.position = p;
            }

            if (rotation is { } r)
            {
                copy.transform.rotation = r;
            }

            copy.SetActive(template.activeSelf);
            return copy;
        }
    }

    private static object CloneMember(object o) => MemberwiseCloneMethod.Invoke(o, null)!;

    private static void RemapFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        FieldInfo[] fields;
        lock (FieldCache)
        {
            if (!FieldCache.TryGetValue(c.GetType(), out fields!))
            {
                var list = new List<FieldInfo>();
                // Walks up the base types because reflection does not return a base class's
                // private fields from the derived type. It stops at Behaviour and Component, so
                // their own fields are not remapped.
                for (var t = c.GetType(); t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                {
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        // Value types and strings need no remapping. Readonly fields are left out,
                        // so what they refer to stays shared with the source.
                        if (!f.FieldType.IsValueType && !f.IsInitOnly && f.FieldType != typeof(string))
                        {
                            list.Add(f);
                        }
                    }
                }

                fields = list.ToArray();
                FieldCache[c.GetType()] = fields;
            }
        }

        foreach (var f in fields)
        {
            var value = f.GetValue(c);
            switch (value)
            {
                // A reference outside the cloned tree is not in the map and keeps pointing at the
                // same object.
                case EngineObject eo when map.TryGetValue(eo, out var mapped):
                    f.SetValue(c, mapped);
                    break;
                // Arrays and lists are replaced even when nothing in them is remapped, so source
                // and copy can change theirs independently. Other elements are carried over as
                // they are, not cloned.
                case Array arr:
                    var copy = (Array)arr.Clone();
                    for (int i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                        {
                            copy.SetValue(m, i);
                        }
                    }

                    f.SetValue(c, copy);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list)
                    {
                        newList.Add(item is EngineObject e2 && map.TryGetValue(e2, out var m2) ? m2 : item);
                    }

                    f.SetValue(c, newList);
                    break;
            }
        }
    }

    private GameObject CloneTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        // Passing false makes a real object even when the source is a template or a template scope
        // is open.
        var copy = new GameObject(src.name, runtime, false)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        // Set before components are added, so clones on a switched-off object are not activated by
        // AddComponentInstance.
        copy.SetActive(src.activeSelf);
        map[src] = copy;
        map[src.transform] = copy.transform;
        copy.transform.CopyLocalFrom(src.transform);
        foreach (var c in src.Components)
        {
            if (c is Transform || c.destroyed)
            {
                continue;
            }

            var clone = (Component)CloneMember(c);
            if (clone is Behaviour b)
            {
                // The memberwise clone carries the source's lifecycle state, so it is reset to
                // that of a new behaviour. The index array must be a new one, or source and copy
                // would write to the same slots.
                b.awoken = false;
                b.started = false;
                b.enabledNotified = false;
                b.routineCount = 0;
                b.listIndex = new[] { -1, -1, -1 };
            }

            map[c] = clone;
            copy.AddComponentInstance(clone);
        }

        foreach (var child in src.transform.Children)
        {
            var childCopy = CloneTree(child.gameObject, map);
            copy.transform.AddChildRaw(childCopy.transform);
            // The child was built as a root and may be active. If the parent copy is inactive,
            // this call turns the child off to match.
            childCopy.OnParentChanged(childCopy.activeInHierarchy);
        }

        return copy;
    }
}

/*
 * Gives scene objects a shared name and a destroyed flag, and offers static shortcuts that forward
 * to the current Runtime for copying, searching and destroying. A destroyed object is still a
 * non-null reference, so callers test it with IsAlive, which also accepts null.
 */
using System.Numerics;

namespace SkyMech.Engine;

/// <summary>Base of everything that lives in a scene. A destroyed object stays referenced but counts as empty.</summary>
public abstract class EngineObject
{
    private string objectName = string.Empty;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    /// <summary>
    /// Only a flag: GameObject.MarkDestroyedTree sets it on an object, its components and its
    /// children.
    /// </summary>
    internal bool destroyed;

    /// <summary>
    /// Null or already destroyed objects are ignored, so calling this twice is harmless once the
    /// flag is set.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj.IsAlive())
        {
            Runtime.Current.Destroyer.Destroy(obj!, delay);
        }
    }

    public static GameObject Instantiate(GameObject template) =>
        Runtime.Current.Instantiate(template, null, null, null);

    public static GameObject Instantiate(GameObject template, Transform? parent) =>
        Runtime.Current.Instantiate(template, null, null, parent);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(template, position, rotation, parent);

    /// <summary>
    /// Copies the whole object that holds the component, then returns the first T found on the
    /// copy.
    /// </summary>
    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var copy = Runtime.Current.Instantiate(template.gameObject, position, rotation, parent);
        return copy.GetComponent<T>()!;
    }

    /// <summary>
    /// A component stands for its GameObject; an object that is neither is ignored.
    /// </summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is not null)
        {
            SceneLoader.KeepAcrossLoads(go);
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Runtime.Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{objectName} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.destroyed;
}

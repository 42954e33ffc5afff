/*
 * Ties a component to its game object and forwards name, tag, transform, component searches and
 * messages to it. Attach must run before the forwarding members are used, since they go through
 * gameObject, which throws while there is no owner. The name is the exception: it works unattached
 * by using the component's own.
 */
namespace SkyMech.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("Component is not attached");

    /// <summary>A component goes by its object's name, so renaming the object renames every path through it.</summary>
    public override string name
    {
        // Once attached, the owner's name hides the one stored before, which is not copied to the
        // owner.
        get => owner?.name ?? base.name;
        set
        {
            if (owner is null)
            {
                base.name = value;
            }
            else
            {
                owner.name = value;
            }
        }
    }

    public Transform transform => gameObject.transform;

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string value) => gameObject.CompareTag(value);

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => gameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null) => gameObject.SendMessage(methodName, argument);

    /// <summary>
    /// Sets just this side of the link; the object's own component list is not touched here.
    /// </summary>
    internal void Attach(GameObject go)
    {
        owner = go;
    }

    /// <summary>Called on the copy right after <see cref="Instantiate(GameObject)"/> cloned its fields.</summary>
    internal virtual void OnCloned()
    {
    }
}

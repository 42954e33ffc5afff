namespace SkyMech.Engine.UI;

/// <summary>
/// The listener list behind a widget event. A listener that throws is logged with the widget's path and
/// the remaining listeners still run, so one broken handler cannot take a whole menu down.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[]? snapshot;

    protected UiEventBase(Component? owner, string eventName)
    {
        this.owner = owner;
        this.eventName = eventName;
    }

    /// <summary>The widget that raises the event; named in error logs.</summary>
    public Component? owner { get; internal set; }

    public string eventName { get; }

    public int listenerCount => listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshot = null;
    }

    public void RemoveListener(TListener listener)
    {
        if (listeners.Remove(listener))
        {
            snapshot = null;
        }
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    /// <summary>The listeners as they were when the call started; handlers may add or remove while it runs.</summary>
    protected TListener[] Listeners() => snapshot ??= listeners.ToArray();

    protected void Report(Exception e)
    {
        string path = owner is null ? "(no widget)" : owner.IsAlive() ? owner.transform.GetPath() : owner.name;
        Debug.LogError($"Exception in {eventName} listener of '{path}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>Copies the listeners for a cloned widget so the copy does not share the template's list.</summary>
    protected void CopyListenersTo(UiEventBase<TListener> target)
    {
        target.listeners.AddRange(listeners);
        target.snapshot = null;
    }
}

public sealed class UiEvent : UiEventBase<Action>
{
    public UiEvent(Component? owner = null, string eventName = "event")
        : base(owner, eventName)
    {
    }

    public void Invoke()
    {
        foreach (var listener in Listeners())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    internal UiEvent CloneFor(Component newOwner)
    {
        var copy = new UiEvent(newOwner, eventName);
        CopyListenersTo(copy);
        return copy;
    }
}

public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public UiEvent(Component? owner = null, string eventName = "event")
        : base(owner, eventName)
    {
    }

    public void Invoke(T value)
    {
        foreach (var listener in Listeners())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }
    }

    internal UiEvent<T> CloneFor(Component newOwner)
    {
        var copy = new UiEvent<T>(newOwner, eventName);
        CopyListenersTo(copy);
        return copy;
    }
}

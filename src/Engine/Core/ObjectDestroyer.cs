namespace SkyMech.Engine;

/// <summary>
/// Destruction: Destroy queues an object (or waits out its delay) and the queue is emptied at the end of the
/// frame; a destroyed object is disabled, told OnDestroy, loses its routines and leaves the registry.
/// </summary>
internal sealed class ObjectDestroyer
{
    private readonly ObjectRegistry registry;
    private readonly BehaviourLifecycle lifecycle;
    private readonly CoroutineScheduler scheduler;
    private readonly List<EngineObject> queue = new();
    private readonly List<(EngineObject obj, double due)> delayed = new();

    public ObjectDestroyer(ObjectRegistry registry, BehaviourLifecycle lifecycle, CoroutineScheduler scheduler)
    {
        this.registry = registry;
        this.lifecycle = lifecycle;
        this.scheduler = scheduler;
    }

    public void Destroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            delayed.Add((obj, Time.timeAsDouble + delay));
        }
        else
        {
            queue.Add(obj);
        }
    }

    /// <summary>Destroys what is due: the delays that have run out, then everything queued.</summary>
    public void DestroyDue()
    {
        if (delayed.Count > 0)
        {
            double now = Time.timeAsDouble;
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                if (delayed[i].due <= now)
                {
                    queue.Add(delayed[i].obj);
                    delayed.RemoveAt(i);
                }
            }
        }

        if (queue.Count > 0)
        {
            // Destroying may queue more (OnDestroy handlers); take them all.
            for (int i = 0; i < queue.Count; i++)
            {
                DestroyNow(queue[i]);
            }

            queue.Clear();
        }
    }

    /// <summary>
    /// Destroys these roots at once, disabling them all first so every static handler is removed before
    /// anything is destroyed.
    /// </summary>
    public void DestroyRoots(List<GameObject> roots)
    {
        foreach (var go in roots)
        {
            go.DeactivateForTeardown();
        }

        foreach (var go in roots)
        {
            DestroyNow(go);
        }
    }

    /// <summary>Forgets delayed destroys of objects that are already gone.</summary>
    public void DropDestroyedDelays() => delayed.RemoveAll(d => d.obj.destroyed);

    public void Clear()
    {
        delayed.Clear();
        queue.Clear();
    }

    private void DestroyNow(EngineObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        switch (obj)
        {
            case GameObject go:
                go.DeactivateForTeardown();
                CallDestroyTree(go);
                go.transform.DetachFromParentForDestroy();
                registry.UnregisterTree(go);
                go.MarkDestroyedTree();
                break;
            case Transform t:
                DestroyNow(t.gameObject);
                break;
            case Component c:
                if (c is Behaviour b)
                {
                    lifecycle.NotifyDisable(b);
                    scheduler.StopAll(b);
                    if (b.awoken)
                    {
                        BehaviourLifecycle.Call(b, BehaviourLifecycle.Callback.OnDestroy);
                    }
                }

                c.gameObject.RemoveComponent(c);
                c.destroyed = true;
                break;
        }
    }

    private void CallDestroyTree(GameObject go)
    {
        foreach (var c in go.Components.ToArray())
        {
            if (c is Behaviour b && b.awoken && !b.destroyed)
            {
                scheduler.StopAll(b);
                BehaviourLifecycle.Call(b, BehaviourLifecycle.Callback.OnDestroy);
            }
        }

        foreach (var child in go.transform.Children.ToArray())
        {
            CallDestroyTree(child.gameObject);
        }
    }
}

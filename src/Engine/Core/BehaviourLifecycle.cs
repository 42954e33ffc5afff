/*
 * Drives behaviours from activation to disabling. Activate runs Awake and then NotifyEnable, which
 * joins the per-frame lists, queues Start and calls OnEnable; NotifyDisable undoes the list part
 * and calls OnDisable. RunStarts must come before the list runs for a new behaviour to be updated
 * in the same frame, since RunList skips those not started. The lists may change while they are
 * being run: removal leaves a null slot, additions go to the end, and RunList closes the gaps
 * afterwards.
 */
namespace SkyMech.Engine;

/// <summary>
/// Calls behaviours' callbacks: Awake and OnEnable as they come alive (held back inside a deferred-activation
/// scope until their fields are set), Start before their first update, and the Update, LateUpdate and FixedUpdate
/// lists of the behaviours that override them. A callback that throws is logged and the frame goes on.
/// </summary>
internal sealed class BehaviourLifecycle
{
    /// <summary>
    /// These numbers index lists, listDirty and each behaviour's listIndex alike, so a new list
    /// needs a slot in all three and in the loop of NotifyDisable.
    /// </summary>
    private const int UpdateList = 0;
    private const int LateList = 1;
    private const int FixedList = 2;

    private readonly List<Behaviour?>[] lists = { new(), new(), new() };
    private readonly bool[] listDirty = new bool[3];
    private readonly List<Behaviour> startQueue = new();
    private readonly List<Behaviour> pendingActivation = new();
    /// <summary>
    /// Number of open scopes. Scopes may nest, and the pending behaviours run when the outermost
    /// one ends.
    /// </summary>
    private int deferDepth;

    /// <summary>
    /// The member names appear in the error log as the callback's name.
    /// </summary>
    internal enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
    }

    /// <summary>Objects built inside the scope get Awake/OnEnable only when it ends, after their fields are set.</summary>
    public IDisposable DeferActivation()
    {
        deferDepth++;
        return new DisposeAction(EndDefer);
    }

    public void Activate(Behaviour b)
    {
        if (deferDepth > 0)
        {
            // A behaviour that is awake but disabled has nothing to receive, so it is not queued;
            // a disabled one that is not yet awake still needs Awake.
            if (!b.awoken || b.enabled)
            {
                pendingActivation.Add(b);
            }

            return;
        }

        if (!b.awoken)
        {
            // Marked before the call, so an Awake that leads back to Activate does not run a
            // second time.
            b.awoken = true;
            Call(b, Callback.Awake);
            // Awake may have destroyed the behaviour or switched its object off, and then OnEnable
            // must not follow.
            if (b.destroyed || !b.gameObject.activeInHierarchy)
            {
                return;
            }
        }

        if (b.enabled)
        {
            NotifyEnable(b);
        }
    }

    public void NotifyEnable(Behaviour b)
    {
        if (b.enabledNotified || b.destroyed)
        {
            return;
        }

        if (deferDepth > 0)
        {
            pendingActivation.Add(b);
            return;
        }

        // Set before OnEnable runs, so an OnEnable that disables its own behaviour gets a matching
        // OnDisable.
        b.enabledNotified = true;
        if ((b.callbacks & CallbackMask.Update) != 0)
        {
            AddToList(UpdateList, b);
        }

        if ((b.callbacks & CallbackMask.LateUpdate) != 0)
        {
            AddToList(LateList, b);
        }

        if ((b.callbacks & CallbackMask.FixedUpdate) != 0)
        {
            AddToList(FixedList, b);
        }

        // Being disabled and enabled again before Start can queue a behaviour twice; RunStarts
        // checks started, so Start still runs once.
        if (!b.started)
        {
            startQueue.Add(b);
        }

        Call(b, Callback.OnEnable);
    }

    public void NotifyDisable(Behaviour b)
    {
        if (!b.enabledNotified)
        {
            return;
        }

        // Cleared first, so a nested disable from inside OnDisable returns at the check above. A
        // waiting entry in startQueue is left for RunStarts to drop.
        b.enabledNotified = false;
        for (int k = 0; k < 3; k++)
        {
            RemoveFromList(k, b);
        }

        Call(b, Callback.OnDisable);
    }

    public void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        // The count is fixed here, so behaviours enabled by a Start method get theirs on the next
        // call.
        int count = startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var b = startQueue[i];
            if (!b.started && b.isActiveAndEnabled)
            {
                // Marked before the call, so a Start that throws is logged and not tried again.
                b.started = true;
                Call(b, Callback.Start);
            }
        }

        // Behaviours still disabled wait for their first enable; new ones were appended past count.
        startQueue.RemoveAll(b => b.started || b.destroyed || !b.enabledNotified);
    }

    public void RunUpdate() => RunList(UpdateList);

    public void RunLateUpdate() => RunList(LateList);

    public void RunFixedUpdate() => RunList(FixedList);

    /// <summary>Calls the action on every enabled behaviour of every active object.</summary>
    public static void Broadcast(IReadOnlyList<GameObject> objects, Action<Behaviour> action, string what)
    {
        // Works on copies, because the action may add or remove objects and components. Activity
        // and enabledNotified are read when each one is reached, so a behaviour disabled earlier
        // in the same broadcast is skipped.
        foreach (var go in objects.ToArray())
        {
            if (!go.activeInHierarchy)
            {
                continue;
            }

            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { enabledNotified: true } b)
                {
                    try
                    {
                        action(b);
                    }
                    catch (Exception e)
                    {
                        LogCallbackError(b, what, e);
                    }
                }
            }
        }
    }

    public static void Call(Behaviour b, Callback kind)
    {
        try
        {
            switch (kind)
            {
                case Callback.Awake: b.Awake(); break;
                case Callback.OnEnable: b.OnEnable(); break;
                case Callback.Start: b.Start(); break;
                case Callback.Update: b.Update(); break;
                case Callback.LateUpdate: b.LateUpdate(); break;
                case Callback.FixedUpdate: b.FixedUpdate(); break;
                case Callback.OnDisable: b.OnDisable(); break;
                case Callback.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogCallbackError(b, kind.ToString(), e);
        }
    }

    public static void LogCallbackError(Behaviour b, string callback, Exception e)
    {
        string owner = b.IsAlive() || b.destroyed ? SafeName(b) : "?";
        Debug.LogError($"Exception in {b.GetType().Name}.{callback} on '{owner}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    /// <summary>
    /// The gameObject property throws for a component that was never attached, and error logging
    /// must not fail on that.
    /// </summary>
    private static string SafeName(Behaviour b)
    {
        try
        {
            return b.gameObject.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private void EndDefer()
    {
        if (--deferDepth > 0)
        {
            return;
        }

        // Awake and OnEnable run in creation order, each behaviour once, now that fields are set.
        int i = 0;
        // Count is read on every pass because a scope opened and closed inside an Awake drains and
        // clears this same list; the loop then simply ends.
        while (i < pendingActivation.Count)
        {
            var b = pendingActivation[i++];
            if (!b.destroyed && b.gameObject.activeInHierarchy)
            {
                Activate(b);
            }
        }

        pendingActivation.Clear();
    }

    private void RunList(int k)
    {
        var list = lists[k];
        // Behaviours added by a callback land past this count and are first called on the next
        // run.
        int count = list.Count;
        var kind = k switch { UpdateList => Callback.Update, LateList => Callback.LateUpdate, _ => Callback.FixedUpdate };
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            // A null slot is a behaviour removed since the last compaction, perhaps by an earlier
            // callback in this loop.
            if (b is not null && b.started)
            {
                Call(b, kind);
            }
        }

        if (listDirty[k])
        {
            listDirty[k] = false;
            int w = 0;
            // Closes the gaps in order and updates each stored slot. From A, null, C, the entry C
            // moves from 2 to 1 and one slot is cut off the end. With a stale index, a later
            // removal would blank another behaviour's slot.
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b is not null)
                {
                    b.listIndex[k] = w;
                    list[w++] = b;
                }
            }

            list.RemoveRange(w, list.Count - w);
        }
    }

    private void AddToList(int k, Behaviour b)
    {
        // Already listed; a second entry would call it twice per frame.
        if (b.listIndex[k] >= 0)
        {
            return;
        }

        b.listIndex[k] = lists[k].Count;
        lists[k].Add(b);
    }

    private void RemoveFromList(int k, Behaviour b)
    {
        int idx = b.listIndex[k];
        if (idx < 0)
        {
            return;
        }

        // Blanked, not removed, so the slots of the others stay valid and a RunList in progress
        // does not skip anyone.
        lists[k][idx] = null;
        b.listIndex[k] = -1;
        listDirty[k] = true;
    }
}

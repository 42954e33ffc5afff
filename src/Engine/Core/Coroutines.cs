/*
 * Runs routines for behaviours and decides when each one continues. Start puts a Routine record in
 * the active list and Advance steps it until it yields a wait or ends; ResumeFrame and ResumeKind
 * later advance the records whose wait is over. Finish only marks a record, because it may be
 * called from inside a running routine or a loop over the list. Compact, at the end of a resume
 * pass, removes marked records and returns them to the pool.
 */
using System.Collections;

namespace SkyMech.Engine;

/// <summary>Handle of a running routine; can be yielded to wait for it, or passed to StopCoroutine.</summary>
public sealed class Coroutine : YieldInstruction
{
    /// <summary>
    /// Null once the routine has finished, so an old handle cannot reach a pooled record that now
    /// serves another routine.
    /// </summary>
    internal Routine? routine;

    public bool isDone { get; internal set; }
}

/// <summary>
/// What a routine waits for. ResumeFrame handles most kinds, while EndOfFrame and FixedStep wait
/// for a ResumeKind call naming them.
/// </summary>
internal enum WaitKind
{
    None,
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Custom,
    Handle,
}

/// <summary>One running routine: a stack of enumerators (nested routines run inline) and what it waits for.</summary>
internal sealed class Routine
{
    /// <summary>
    /// The top enumerator is the one being stepped; those below wait for it to end.
    /// </summary>
    public readonly Stack<IEnumerator> Stack = new();
    public Behaviour? Owner;
    /// <summary>
    /// The enumerator passed to Start, kept for matching in Stop and in the tag searches even while
    /// a nested one is on top.
    /// </summary>
    public IEnumerator? Root;
    public Coroutine? Handle;
    public WaitKind Wait;
    /// <summary>
    /// First frame in which the routine may continue, whatever its wait says.
    /// </summary>
    public int ResumeFrame;
    public double WaitStart;
    public double WaitSeconds;
    public CustomYieldInstruction? Custom;
    public Coroutine? Awaited;
    public bool Finished;

    /// <summary>
    /// Drops references so a pooled record keeps nothing alive. The frame and time numbers may
    /// stay, because Wait is None until Advance sets a new wait and writes them.
    /// </summary>
    public void Clear()
    {
        Stack.Clear();
        Owner = null;
        Root = null;
        Handle = null;
        Wait = WaitKind.None;
        Custom = null;
        Awaited = null;
        Finished = false;
    }
}

/// <summary>
/// Runs routines in start order. Records are pooled and yields hold no per-routine state,
/// so a steady set of routines allocates nothing per frame.
/// </summary>
internal sealed class CoroutineScheduler
{
    // Tolerance so that N frames of dt add up to N * dt despite float rounding.
    private const double WaitEpsilon = 1e-6;

    private readonly List<Routine> active = new();
    private readonly Stack<Routine> pool = new();
    private bool needsCompaction;

    /// <summary>
    /// Includes finished routines until the next compaction.
    /// </summary>
    public int Count => active.Count;

    public Coroutine Start(Behaviour owner, IEnumerator body)
    {
        var handle = new Coroutine();
        if (!owner.IsAlive() || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive");
            // The handle is returned as done, so a routine that yields on it is not held up
            // forever.
            handle.isDone = true;
            return handle;
        }

        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.Owner = owner;
        r.Root = body;
        r.Handle = handle;
        handle.routine = r;
        r.Stack.Push(body);
        owner.routineCount++;
        // Listed before the first step, so a body that stops itself or all its owner's routines is
        // found.
        active.Add(r);
        Advance(r);
        return handle;
    }

    public void Stop(Coroutine? handle)
    {
        if (handle?.routine is { } r && r.Handle == handle)
        {
            Finish(r);
        }
    }

    public void Stop(Behaviour owner, IEnumerator body)
    {
        // Finish changes no list, so it can be called inside this loop.
        foreach (var r in active)
        {
            if (!r.Finished && r.Owner == owner && r.Root == body)
            {
                Finish(r);
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.routineCount == 0)
        {
            return;
        }

        foreach (var r in active)
        {
            if (!r.Finished && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    /// <summary>
    /// Invoke routines are told apart by their root enumerator; other routines have no tag and are
    /// passed over.
    /// </summary>
    public bool HasTag(Behaviour owner, string tag)
    {
        foreach (var r in active)
        {
            if (!r.Finished && r.Owner == owner && r.Root is Behaviour.InvokeEnumerator inv && inv.Tag == tag)
            {
                return true;
            }
        }

        return false;
    }

    public void StopTagged(Behaviour owner, string? tag)
    {
        foreach (var r in active)
        {
            if (!r.Finished && r.Owner == owner && r.Root is Behaviour.InvokeEnumerator inv && (tag is null || inv.Tag == tag))
            {
                Finish(r);
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, a wait, a handle or a custom condition.</summary>
    public void ResumeFrame(int frame, double scaledTime, double unscaledTime)
    {
        // Routines started during the pass land past this count and have already run up to their
        // first yield.
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            if (r.Finished || r.ResumeFrame > frame)
            {
                continue;
            }

            // A 0.5 second wait begun at 10.0 is over once the time reaches 10.499999. A handle
            // finished by a routine earlier in the list releases its waiter in this same pass; one
            // finished later in the list releases it on the next.
            bool ready = r.Wait switch
            {
                WaitKind.NextFrame => true,
                WaitKind.ScaledSeconds => scaledTime - r.WaitStart >= r.WaitSeconds - WaitEpsilon,
                WaitKind.RealSeconds => unscaledTime - r.WaitStart >= r.WaitSeconds - WaitEpsilon,
                WaitKind.Custom => !SafeKeepWaiting(r),
                WaitKind.Handle => r.Awaited is null || r.Awaited.isDone,
                _ => false,
            };

            if (ready)
            {
                Advance(r);
            }
        }

        Compact();
    }

    public void ResumeKind(WaitKind kind, int frame)
    {
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = active[i];
            // Each routine advances at most once per call, even if it yields the same kind again
            // at once.
            if (!r.Finished && r.Wait == kind && r.ResumeFrame <= frame)
            {
                Advance(r);
            }
        }

        Compact();
    }

    public void Clear()
    {
        foreach (var r in active)
        {
            if (!r.Finished)
            {
                Finish(r);
            }
        }

        Compact();
    }

    /// <summary>
    /// Steps the routine until it has to wait or is finished. A nested enumerator starts in the
    /// same call, and when it ends its parent continues at once, with no frame in between.
    /// </summary>
    private void Advance(Routine r)
    {
        while (!r.Finished)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                var owner = r.Owner;
                Debug.LogError($"Exception in coroutine of {owner?.GetType().Name} on '{(owner.IsAlive() ? owner!.gameObject.name : "destroyed")}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                // An exception ends the whole routine, outer enumerators included, and marks its
                // handle done, so routines waiting on it go on.
                Finish(r);
                return;
            }

            if (r.Finished)
            {
                // The body stopped its own routine.
                return;
            }

            if (!moved)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    Finish(r);
                    return;
                }

                continue;
            }

            // Waiting starts from the next frame, so even a zero-second wait lasts one frame.
            int next = Time.frameCount + 1;
            switch (top.Current)
            {
                case null:
                    Set(r, WaitKind.NextFrame, next);
                    return;
                case WaitForSeconds ws:
                    Set(r, WaitKind.ScaledSeconds, next);
                    r.WaitStart = Time.timeAsDouble;
                    r.WaitSeconds = ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    Set(r, WaitKind.RealSeconds, next);
                    r.WaitStart = Time.unscaledTimeAsDouble;
                    r.WaitSeconds = wr.Seconds;
                    return;
                case WaitForEndOfFrame:
                    // Uses the current frame, so the routine can continue at the end of the frame
                    // in which it yielded.
                    Set(r, WaitKind.EndOfFrame, Time.frameCount);
                    return;
                case WaitForFixedUpdate:
                    Set(r, WaitKind.FixedStep, next);
                    return;
                case CustomYieldInstruction custom:
                    Set(r, WaitKind.Custom, next);
                    r.Custom = custom;
                    return;
                case Coroutine handle:
                    Set(r, WaitKind.Handle, next);
                    r.Awaited = handle;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    Set(r, WaitKind.NextFrame, next);
                    return;
            }
        }
    }

    /// <summary>
    /// Clears Custom and Awaited, so callers must assign those after this call.
    /// </summary>
    private static void Set(Routine r, WaitKind kind, int frame)
    {
        r.Wait = kind;
        r.ResumeFrame = frame;
        r.Custom = null;
        r.Awaited = null;
    }

    private static bool SafeKeepWaiting(Routine r)
    {
        try
        {
            return r.Custom!.keepWaiting;
        }
        catch (Exception e)
        {
            Debug.LogError($"Exception in a wait condition: {e.GetType().Name}: {e.Message}");
            // A condition that throws counts as met, so the routine continues and does not fail
            // again every frame.
            return false;
        }
    }

    private void Finish(Routine r)
    {
        // Finishing twice would take two off the owner's count, and StopAll could then skip
        // routines still running.
        if (r.Finished)
        {
            return;
        }

        r.Finished = true;
        if (r.Owner is not null)
        {
            r.Owner.routineCount--;
        }

        if (r.Handle is not null)
        {
            r.Handle.isDone = true;
            r.Handle.routine = null;
        }

        needsCompaction = true;
    }

    /// <summary>
    /// Keeps the survivors in start order: A, finished X, B becomes A, B. Runs after the resume
    /// loops, because moving entries during one would shift records under its index.
    /// </summary>
    private void Compact()
    {
        if (!needsCompaction)
        {
            return;
        }

        needsCompaction = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.Finished)
            {
                r.Clear();
                pool.Push(r);
            }
            else
            {
                active[w++] = r;
            }
        }

        active.RemoveRange(w, active.Count - w);
    }
}

/*
 * Plays animation clips over time, calls the script methods their events name, and steps
 * registered players once a frame. AnimationSystem.Frame calls Advance on its players.
 * ClipPlayback.Advance moves the playhead, samples the clip onto the bound transforms, then hands
 * due events to AnimationEventDispatch, which finds receivers by reflection and caches them.
 * Restart has to run before Advance, because it binds the targets. Event handlers run in the
 * middle of an advance, so ClipPlayback watches a generation counter, and AnimationSystem leaves
 * holes for removed players until its loop is done.
 */
using System.Reflection;

namespace SkyMech.Engine;

/// <summary>
/// The playhead of one clip on one object: unwrapped time, the bound transforms and an event cursor
/// (pass number and next event index), so each event fires exactly once per pass however long the frame.
/// </summary>
internal sealed class ClipPlayback
{
    // Float frame times accumulate a little short of exact key times.
    private const double Epsilon = 1e-6;
    /// <summary>
    /// Bounds the work when a long frame spans very many passes of a short clip. The cursor keeps
    /// its place, so the remaining events fire on later advances.
    /// </summary>
    private const int MaxEventsPerAdvance = 4096;

    private Transform?[] targets = Array.Empty<Transform?>();
    private long pass;
    private int nextEvent;

    public ClipPlayback(AnimationClip? clip) => this.clip = clip;

    public AnimationClip? clip { get; private set; }

    public double time { get; private set; }

    /// <summary>Changes whenever the playhead is restarted or moved; event handlers that do so end the current advance.</summary>
    public int generation { get; private set; }

    public float length => clip?.length ?? 0f;

    /// <summary>Back to time 0, re-bound to the hierarchy; events at 0 fire on the next advance.</summary>
    public void Restart(Transform root, AnimationClip? newClip)
    {
        clip = newClip;
        targets = clip?.Bind(root) ?? Array.Empty<Transform?>();
        // Comes last because it reads the new clip to place the event cursor.
        Seek(0.0);
    }

    /// <summary>Moves the playhead without firing the skipped events; events exactly at the new time still fire.</summary>
    public void Seek(double newTime)
    {
        generation++;
        time = newTime;
        pass = 0;
        nextEvent = 0;
        if (clip is null)
        {
            return;
        }

        double len = clip.length;
        double local = newTime;
        if (clip.wrapMode == WrapMode.Loop && len > 0.0 && newTime > 0.0)
        {
            // Time itself stays unwrapped, so the pass is split off here: with a length of 2,
            // seeking to 5 gives pass 2 and local time 1, and an event at 0.5 is next due in pass
            // 3.
            pass = (long)Math.Floor(newTime / len);
            local = newTime - (pass * len);
        }

        var events = clip.events;
        // Relies on events being in ascending time, since the scan stops at the first one not yet
        // passed.
        while (nextEvent < events.Count && events[nextEvent].time < local - Epsilon)
        {
            nextEvent++;
        }
    }

    /// <summary>Moves by <paramref name="delta"/> seconds, poses the targets and fires the events passed. True when a Once clip reached its end.</summary>
    public bool Advance(double delta, WrapMode mode, GameObject owner, bool fireEvents = true)
    {
        if (clip is null)
        {
            time += delta;
            return false;
        }

        double len = clip.length;
        double to = time + delta;
        bool ended = false;
        float sampleAt;
        if (mode == WrapMode.Loop && len > 0.0)
        {
            // Floor also wraps backward play, where a remainder would stay negative: with a length
            // of 2, 5 becomes 1 and -0.5 becomes 1.5.
            double wrapped = to - (Math.Floor(to / len) * len);
            sampleAt = (float)wrapped;
        }
        else
        {
            // A zero-length loop comes here too, as the division above would yield NaN. Once pins
            // time to the length, while other modes let it run on and keep sampling the end of the
            // clip.
            to = Math.Max(0.0, to);
            if (mode == WrapMode.Once && to >= len - Epsilon)
            {
                to = len;
                ended = true;
            }

            sampleAt = (float)Math.Min(to, len);
        }

        // Stored before events fire, so handlers read the new time and a seek made by one of them
        // is not overwritten.
        time = to;
        clip.Sample(targets, sampleAt);
        if (fireEvents && delta >= 0.0)
        {
            FireEvents(to, mode == WrapMode.Loop && len > 0.0, len, owner);
        }

        return ended;
    }

    /// <summary>
    /// Walks the cursor forward until the next event lies beyond the new time. With a length of 2,
    /// one event at 0.5 and a jump from 0 to 2.6, it fires at 0.5 and 2.5, then stops at 4.5 with
    /// the cursor on pass 2.
    /// </summary>
    private void FireEvents(double to, bool loop, double len, GameObject owner)
    {
        var events = clip!.events;
        if (events.Count == 0)
        {
            return;
        }

        int gen = generation;
        for (int guard = 0; guard < MaxEventsPerAdvance; guard++)
        {
            if (nextEvent >= events.Count)
            {
                if (!loop)
                {
                    return;
                }

                pass++;
                nextEvent = 0;
            }

            var e = events[nextEvent];
            double at = (pass * len) + e.time;
            if (at > to + Epsilon)
            {
                return;
            }

            // Step past the event before calling out: a handler may seek, and moving the cursor
            // afterwards would skip an event at the new position.
            nextEvent++;
            AnimationEventDispatch.Send(owner, e);
            if (generation != gen)
            {
                return;
            }
        }
    }
}

/// <summary>Calls an event's method by name on the object's behaviours, passing the argument its signature asks for.</summary>
internal static class AnimationEventDispatch
{
    private enum ArgKind
    {
        None,
        Event,
        String,
        Float,
        Int,
    }

    /// <summary>
    /// Misses are cached as a null method, so a behaviour without the receiver is searched only
    /// once per name.
    /// </summary>
    private static readonly Dictionary<(Type, string), (MethodInfo? method, ArgKind kind)> Receivers = new();

    public static void Send(GameObject go, AnimationEvent e)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }

        bool received = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.destroyed)
            {
                continue;
            }

            var (method, kind) = Lookup(b.GetType(), e.functionName);
            if (method is null)
            {
                continue;
            }

            received = true;
            object? arg = kind switch
            {
                ArgKind.Event => e,
                ArgKind.String => e.stringParameter ?? string.Empty,
                ArgKind.Float => e.floatParameter,
                ArgKind.Int => e.intParameter,
                _ => null,
            };
            MessageCache.Call(b, method, arg);
            if (!go.activeInHierarchy)
            {
                return;
            }
        }

        // The flag lives on the event, so a looping clip warns once instead of on each pass.
        if (!received && !e.warnedNoReceiver)
        {
            e.warnedNoReceiver = true;
            Debug.LogWarning($"Animation event '{e.functionName}' on '{go.name}' has no receiver");
        }
    }

    private static (MethodInfo?, ArgKind) Lookup(Type type, string name)
    {
        lock (Receivers)
        {
            if (Receivers.TryGetValue((type, name), out var found))
            {
                return found;
            }

            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            (MethodInfo?, ArgKind) result = (null, ArgKind.None);
            // Goes from the derived type to its bases one level at a time, because reflection does
            // not return a base class's private methods from a derived type. The most derived
            // method with a supported signature wins; unsupported overloads are passed over.
            for (var t = type; t is not null && result.Item1 is null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name)
                    {
                        continue;
                    }

                    var ps = m.GetParameters();
                    var kind = ps.Length switch
                    {
                        0 => ArgKind.None,
                        1 when ps[0].ParameterType == typeof(AnimationEvent) => ArgKind.Event,
                        1 when ps[0].ParameterType == typeof(string) => ArgKind.String,
                        1 when ps[0].ParameterType == typeof(float) => ArgKind.Float,
                        1 when ps[0].ParameterType == typeof(int) => ArgKind.Int,
                        _ => (ArgKind)(-1),
                    };
                    if (kind >= 0)
                    {
                        result = (m, kind);
                        break;
                    }
                }
            }

            Receivers[(type, name)] = result;
            return result;
        }
    }
}

/// <summary>A player the animation system advances once a frame.</summary>
internal interface IAnimated
{
    /// <summary>
    /// Index in the system's player list, negative while unregistered. Implementers must start it
    /// at -1, since Add ignores a player whose slot is 0 or more.
    /// </summary>
    int animationSlot { get; set; }

    void Advance(float deltaTime);
}

/// <summary>Advances every enabled Animation and Animator on scaled time, after routines and before LateUpdate.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly List<IAnimated?> players = new();
    private bool dirty;

    public int playerCount { get; private set; }

    public void Frame(float deltaTime)
    {
        // The count is taken up front, so a player added during the loop first advances next
        // frame.
        int count = players.Count;
        for (int i = 0; i < count; i++)
        {
            players[i]?.Advance(deltaTime);
        }

        if (dirty)
        {
            dirty = false;
            int w = 0;
            // Closes the holes in order and renumbers the slots: A, null, C becomes A, C, and C
            // moves from slot 2 to 1.
            for (int i = 0; i < players.Count; i++)
            {
                var p = players[i];
                if (p is not null)
                {
                    p.animationSlot = w;
                    players[w++] = p;
                }
            }

            players.RemoveRange(w, players.Count - w);
        }
    }

    internal void Add(IAnimated player)
    {
        if (player.animationSlot >= 0)
        {
            return;
        }

        player.animationSlot = players.Count;
        players.Add(player);
        playerCount++;
    }

    internal void Remove(IAnimated player)
    {
        int slot = player.animationSlot;
        // Checking that the slot really holds this player keeps a stale index from evicting
        // another one.
        if (slot < 0 || slot >= players.Count || players[slot] != player)
        {
            return;
        }

        // Only blanked, because removing the entry would shift later players under a running Frame
        // loop and invalidate their slots.
        players[slot] = null;
        player.animationSlot = -1;
        playerCount--;
        dirty = true;
    }
}

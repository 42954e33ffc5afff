/*
 * Simulates rigidbodies against solid colliders and a ground plane, tracks trigger overlaps, and
 * answers ray and sphere queries by scanning one collider list. FixedStep sorts the colliders into
 * per-body solids and shared statics, integrates velocities, moves and pushes out dynamic bodies,
 * then searches for trigger pairs. Contacts and trigger pairs live across steps in dictionaries
 * keyed by collider ids, and an entry not stamped with the current step number is dropped.
 * Callbacks go through one event queue that is drained after the step's movement and overlap work,
 * so handlers see finished positions. Unregistering a collider uses the same queue to report its
 * ended overlaps.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SkyMech.Engine;

/// <summary>
/// The runtime's physics: integrates bodies, pushes dynamic bodies out of static colliders and the ground,
/// tracks trigger overlaps and answers queries. Reached through <see cref="Physics"/>.
/// </summary>
/// <remarks>
/// Trigger rule: any two colliders overlap-test when at least one is a trigger, with or without rigidbodies,
/// except colliders on the same object or moving with the same rigidbody.
/// </remarks>
public sealed class PhysicsWorld : IFixedStepSystem
{
    public Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>Everything below this height is solid ground for dynamic bodies.</summary>
    public float groundHeight;

    public bool groundEnabled = true;

    /// <summary>Shapes closer than this count as touching, so a resting contact does not flicker.</summary>
    public float contactOffset = 0.01f;

    /// <summary>Push-out passes per body and step; more settle bodies wedged between several colliders.</summary>
    public int solverIterations = 4;

    /// <summary>
    /// Covers travel of up to four times the smallest half extent at full precision; beyond that
    /// the count stays at eight and each substep grows longer.
    /// </summary>
    private const int MaxSubsteps = 8;

    /// <summary>
    /// One slot is enough because the overlap query stops as soon as the array is full, and reusing
    /// it avoids an allocation per particle test.
    /// </summary>
    private readonly Collider[] particleHits = new Collider[1];

    /// <summary>
    /// The query hook is static, so constructing another world points particle collisions at that
    /// world.
    /// </summary>
    public PhysicsWorld()
    {
        // Particles that carry collision messages stop at the first solid collider they touch.
        ParticleCollisionQuery.Current = (position, radius) =>
            OverlapSphereNonAlloc(position, radius, particleHits, Physics.AllLayers, false) > 0 ? particleHits[0].gameObject : null;
    }

    /// <summary>
    /// A collider's worldIndex is its position here. Removal moves the last entry into the gap, so
    /// the order is not registration order.
    /// </summary>
    private readonly List<Collider> colliders = new();
    /// <summary>
    /// Same members as the main list, but kept in the order of minimum X left by the last trigger
    /// search, which makes the next sort cheap.
    /// </summary>
    private readonly List<Collider> sweep = new();
    /// <summary>
    /// Obstacles for this step: solid colliders with no body or with a kinematic one. Rebuilt by
    /// Classify.
    /// </summary>
    private readonly List<Collider> statics = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly Dictionary<PairKey, TriggerPair> triggers = new();
    /// <summary>
    /// Maps each touching pair to the step number in which it was last touched.
    /// </summary>
    private readonly Dictionary<PairKey, int> contacts = new();
    /// <summary>
    /// Shared scratch for keys to remove after an enumeration. Each user must leave it empty, or
    /// the next one would remove unrelated keys.
    /// </summary>
    private readonly List<PairKey> stale = new();
    private readonly List<PhysicsEvent> events = new();
    private readonly Stack<List<Behaviour>> receiverPool = new();
    private readonly List<RaycastHit> hitScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private GroundPlaneCollider? ground;
    /// <summary>
    /// Stamp for contacts and trigger pairs; an entry carrying an older number was not seen in the
    /// current step.
    /// </summary>
    private int step;
    /// <summary>
    /// Numbers each new overlap, so a queued event can be told apart from a later overlap of the
    /// same two colliders.
    /// </summary>
    private int generation;
    private bool dispatching;

    private enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
    }

    /// <summary>Enabled colliders on active objects.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    public int TriggerPairCount => triggers.Count;

    public int ContactCount => contacts.Count;

    /// <summary>The collider collision callbacks name for the ground plane.</summary>
    public Collider GroundCollider
    {
        get
        {
            // Created on first use, and given an id straight away because contact keys are built
            // from ids.
            if (ground is null)
            {
                var go = new GameObject("Ground", Runtime.Current, true);
                ground = (GroundPlaneCollider)go.AddComponentInstance(new GroundPlaneCollider { owner = this });
                ground.EnsureId();
            }

            return ground;
        }
    }

    public void FixedStep(float deltaTime)
    {
        step++;
        // Must precede all movement: Advance and Resolve read the solids and statics lists, and
        // the trigger search reads the cached bodies.
        Classify();

        // Kinematic moves land first: they are the obstacles dynamic bodies resolve against.
        foreach (var rb in bodies)
        {
            // The result is kept rather than acted on, because velocity-driven movement waits
            // until every body has been integrated.
            rb.advance = rb.IntegrateVelocity(gravity, deltaTime);
        }

        foreach (var rb in bodies)
        {
            if (!rb.isKinematic)
            {
                Advance(rb, deltaTime);
            }
        }

        foreach (var (key, stamp) in contacts)
        {
            // A pair not touched in this step has separated. Dropping it lets the next touch raise
            // CollisionEnter again; no event is raised for the separation itself.
            if (stamp != step)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            contacts.Remove(key);
        }

        stale.Clear();
        // Runs after bodies have moved, so overlaps are judged on the positions the step ends
        // with.
        FindTriggerPairs();
        Flush();
    }

    // ---- queries ----

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        // A zero-length or NaN direction is reported as a miss.
        if (!TryNormalize(direction, out var dir))
        {
            return false;
        }

        bool found = false;
        float best = maxDistance;
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            ref readonly var s = ref c.Shape;
            // The bounding box rejects cheaply before the exact test, and the limit shrinks with
            // each hit. With a maximum of 10, a first hit at exactly 10 is accepted, but a second
            // at 10 is not, so ties keep the collider found earlier.
            if (ShapeMath.RayAabb(origin, dir, s.Min, s.Max, best, out _) &&
                ShapeMath.Raycast(s, origin, dir, out float t, out var n) &&
                (t < best || (!found && t <= best)))
            {
                best = t;
                hit = new RaycastHit(origin + (dir * t), n, t, c);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, bool hitTriggers)
    {
        if (results.Length == 0 || !TryNormalize(direction, out var dir))
        {
            return 0;
        }

        int count = 0;
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            // Once the array is full, only hits as near as the farthest kept one matter. With two
            // slots holding 3 and 7 the limit is 7, so a hit at 5 displaces the 7.
            float limit = count == results.Length ? results[count - 1].distance : maxDistance;
            ref readonly var s = ref c.Shape;
            if (ShapeMath.RayAabb(origin, dir, s.Min, s.Max, limit, out _) &&
                ShapeMath.Raycast(s, origin, dir, out float t, out var n) && t <= limit)
            {
                InsertSorted(results, ref count, new RaycastHit(origin + (dir * t), n, t, c));
            }
        }

        return count;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers)
    {
        hitScratch.Clear();
        if (TryNormalize(direction, out var dir))
        {
            foreach (var c in colliders)
            {
                if (!Accepts(c, layerMask, hitTriggers))
                {
                    continue;
                }

                ref readonly var s = ref c.Shape;
                if (ShapeMath.RayAabb(origin, dir, s.Min, s.Max, maxDistance, out _) &&
                    ShapeMath.Raycast(s, origin, dir, out float t, out var n) && t <= maxDistance)
                {
                    hitScratch.Add(new RaycastHit(origin + (dir * t), n, t, c));
                }
            }
        }

        var result = hitScratch.ToArray();
        hitScratch.Clear();
        // Array.Sort is not stable, so hits at equal distance come back in no particular order.
        Array.Sort(result, HitOrder.Instance);
        return result;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!TryNormalize(direction, out var dir))
        {
            return false;
        }

        bool found = false;
        float best = maxDistance;
        // A sphere can touch a shape while its centre passes up to one radius outside the bounds,
        // so the box test uses bounds enlarged by that much.
        var grow = new Vector3(radius);
        foreach (var c in colliders)
        {
            if (!Accepts(c, layerMask, hitTriggers))
            {
                continue;
            }

            ref readonly var s = ref c.Shape;
            if (ShapeMath.RayAabb(origin, dir, s.Min - grow, s.Max + grow, best, out _) &&
                ShapeMath.SphereCast(s, origin, radius, dir, out float t, out var n, out var point) &&
                (t < best || (!found && t <= best)))
            {
                best = t;
                hit = new RaycastHit(point, n, t, c);
                found = true;
            }
        }

        return found;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        colliderScratch.Clear();
        foreach (var c in colliders)
        {
            if (OverlapsSphere(c, center, radius, layerMask, hitTriggers))
            {
                colliderScratch.Add(c);
            }
        }

        var result = colliderScratch.ToArray();
        // Emptied after copying so the scratch list does not keep colliders reachable between
        // queries.
        colliderScratch.Clear();
        return result;
    }

    /// <summary>Fills <paramref name="results"/> up to its length; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask, bool hitTriggers)
    {
        int count = 0;
        foreach (var c in colliders)
        {
            // Stops at a full array, so the result is the first matches in list order, not the
            // nearest. An empty array returns 0.
            if (count == results.Length)
            {
                break;
            }

            if (OverlapsSphere(c, center, radius, layerMask, hitTriggers))
            {
                results[count++] = c;
            }
        }

        return count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        foreach (var c in colliders)
        {
            if (OverlapsSphere(c, center, radius, layerMask, hitTriggers))
            {
                return true;
            }
        }

        return false;
    }

    public bool RaycastGround(Vector3 origin, Vector3 direction, out Vector3 point, float maxDistance)
    {
        point = default;
        if (!groundEnabled || !RayPlane(origin, direction, groundHeight, maxDistance, out float t, out var dir))
        {
            return false;
        }

        point = origin + (dir * t);
        // Rounding in the line above can leave the point slightly off the plane, so its height is
        // set exactly.
        point.Y = groundHeight;
        return true;
    }

    /// <summary>A downward ray from at or above the plane; the ground is solid below it.</summary>
    internal static bool RayPlane(Vector3 origin, Vector3 direction, float height, float maxDistance, out float t, out Vector3 dir)
    {
        t = 0f;
        // A start exactly on the plane is accepted. Rejecting level and upward rays also keeps the
        // division below away from zero.
        if (!TryNormalize(direction, out dir) || origin.Y < height || dir.Y > -1e-9f)
        {
            return false;
        }

        // The direction has unit length, so this is a distance: from height 10 above a plane at 0
        // with a downward component of 0.5, it is 20.
        t = (origin.Y - height) / -dir.Y;
        return t <= maxDistance;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        // Repeated registration is harmless; a second entry would break the rule that worldIndex
        // names the collider's only slot.
        if (c.world == this)
        {
            return;
        }

        c.EnsureId();
        c.world = this;
        c.worldIndex = colliders.Count;
        colliders.Add(c);
        sweep.Add(c);
    }

    /// <summary>Ends the collider's overlaps and contacts; the other sides hear OnTriggerExit at once.</summary>
    internal void Unregister(Collider c)
    {
        if (c.world != this)
        {
            return;
        }

        // Swap removal: with five colliders, removing index 1 moves the one at index 4 into slot
        // 1. The removed collider's own index is reset only afterwards, which keeps this right
        // when it is itself the last entry.
        int i = c.worldIndex;
        var last = colliders[^1];
        colliders[i] = last;
        last.worldIndex = i;
        colliders.RemoveAt(colliders.Count - 1);
        // Removed by search rather than by swap, so the remaining entries stay in sorted order.
        sweep.Remove(c);
        c.world = null;
        c.worldIndex = -1;

        foreach (var key in contacts.Keys)
        {
            // Contacts end silently, since there is no collision exit event.
            if (key.Has(c.id))
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            contacts.Remove(key);
        }

        stale.Clear();
        foreach (var (key, pair) in triggers)
        {
            if (pair.A == c || pair.B == c)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            triggers.Remove(key, out var pair);

            // An overlap whose Enter is still queued simply never happened.
            if (pair.Entered)
            {
                // The event carries both colliders itself, because the pair is already gone from
                // the dictionary when it is delivered.
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, key, pair.Generation, default, default, default));
            }
        }

        stale.Clear();
        // When called from inside a handler this returns immediately, and the Flush already
        // running delivers the exits.
        Flush();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this)
        {
            return;
        }

        rb.world = this;
        rb.worldIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this)
        {
            return;
        }

        // Same swap removal as for colliders: the last body takes over the freed slot and its
        // index.
        int i = rb.worldIndex;
        var last = bodies[^1];
        bodies[i] = last;
        last.worldIndex = i;
        bodies.RemoveAt(bodies.Count - 1);
        rb.world = null;
        rb.worldIndex = -1;
        rb.solids.Clear();
    }

    // ---- step ----

    private void Classify()
    {
        statics.Clear();
        foreach (var rb in bodies)
        {
            rb.solids.Clear();
        }

        foreach (var c in colliders)
        {
            // Cached for the trigger search in this step. Event delivery looks the body up again,
            // since handlers may have changed the hierarchy by then.
            var rb = c.body = c.FindBody();
            if (c.isTrigger)
            {
                continue;
            }

            // The pattern fails for null too, so colliders without a body join those of kinematic
            // bodies as obstacles. Triggers were skipped above and never push anything.
            if (rb is { isKinematic: false })
            {
                rb.solids.Add(c);
            }
            else
            {
                statics.Add(c);
            }
        }
    }

    /// <summary>
    /// Moves a dynamic body by its velocity and pushes it out of what it hit. A body that would travel more
    /// than a quarter of its smallest extent moves in several smaller steps so it cannot pass through walls.
    /// </summary>
    private void Advance(Rigidbody rb, float dt)
    {
        var t = rb.transform;
        // Without solid colliders there is nothing to push out, so the body moves the whole step
        // at once and ignores the ground as well.
        if (rb.solids.Count == 0)
        {
            if (rb.advance)
            {
                t.position += rb.velocity * dt;
            }

            return;
        }

        int substeps = 1;
        if (rb.advance)
        {
            float smallest = float.PositiveInfinity;
            foreach (var c in rb.solids)
            {
                ref readonly var s = ref c.Shape;
                // This is a half extent for boxes and the radius for the other shapes, so half of
                // it is a quarter of the full width.
                float size = s.Kind == ShapeKind.Box ? MathF.Min(s.Half.X, MathF.Min(s.Half.Y, s.Half.Z)) : s.Radius;
                smallest = MathF.Min(smallest, size);
            }

            float travel = rb.velocity.Length() * dt;
            // At 30 units per second and a step of 0.02 the travel is 0.6; a radius of 0.25 allows
            // 0.125 per substep, and 4.8 rounds up to 5. Nearly flat shapes keep a single step,
            // which avoids dividing by almost zero.
            if (smallest > 1e-4f && travel > smallest * 0.5f)
            {
                substeps = Math.Min(MaxSubsteps, (int)MathF.Ceiling(travel / (smallest * 0.5f)));
            }
        }

        float h = dt / substeps;
        for (int i = 0; i < substeps; i++)
        {
            if (rb.advance)
            {
                // The velocity is read again each time because Resolve may have removed the part
                // that ran into an obstacle.
                t.position += rb.velocity * h;
            }

            // Also runs when the body did not advance, since a kinematic obstacle or a requested
            // move may have left it overlapping something.
            Resolve(rb);
        }
    }

    private void Resolve(Rigidbody rb)
    {
        var t = rb.transform;
        // Kept unchanged for collision events, so handlers get the speed before any push-out
        // altered it.
        var before = rb.velocity;
        var v = before;
        // At least one pass runs even if the setting is zero or negative.
        int passes = Math.Max(1, solverIterations);
        for (int pass = 0; pass < passes; pass++)
        {
            bool pushed = false;
            foreach (var c in rb.solids)
            {
                if (groundEnabled)
                {
                    ref readonly var s = ref c.Shape;
                    float depth = groundHeight - ShapeMath.LowestY(s);
                    // Depth is positive below the ground. A lowest point 0.005 above it gives
                    // -0.005, which with the default offset of 0.01 counts as contact but causes
                    // no push.
                    if (depth > -contactOffset)
                    {
                        // For a capsule the contact point lies under its lower end.
                        var p = s.Kind == ShapeKind.Capsule && s.P1.Y < s.P0.Y ? s.P1 : s.P0;
                        Touch(c, GroundCollider, new Vector3(p.X, groundHeight, p.Z), Vector3.UnitY, before);
                    }

                    if (depth > 0f)
                    {
                        Push(t, Vector3.UnitY, depth, ref v);
                        pushed = true;
                    }
                }

                foreach (var o in statics)
                {
                    // Fetched again for each obstacle, because a push from the previous one has
                    // moved the transform.
                    ref readonly var s = ref c.Shape;
                    ref readonly var os = ref o.Shape;
                    if (!ShapeMath.AabbOverlap(s, os, contactOffset))
                    {
                        continue;
                    }

                    float depth = ShapeMath.Penetration(s, os, out var n);
                    // Uses the same margin as the bounds test, so near misses within the contact
                    // offset still keep the contact alive.
                    if (depth <= -contactOffset)
                    {
                        continue;
                    }

                    Touch(c, o, ShapeMath.ClosestPoint(os, s.Center), n, before);
                    if (depth > 0f)
                    {
                        Push(t, n, depth, ref v);
                        pushed = true;
                    }
                }
            }

            // A pass without a push means nothing overlaps any more, so further passes would
            // change nothing.
            if (!pushed)
            {
                break;
            }
        }

        rb.velocity = v;
    }

    /// <summary>
    /// Moves the object out along the normal and cancels only the velocity heading into the
    /// surface. With velocity (3, -4, 0) and an upward normal, the result is (3, 0, 0): sliding is
    /// kept and there is no bounce.
    /// </summary>
    private static void Push(Transform t, Vector3 normal, float depth, ref Vector3 v)
    {
        t.position += normal * depth;
        float into = Vector3.Dot(v, normal);
        if (into < 0f)
        {
            v -= normal * into;
        }
    }

    private void Touch(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        var key = PairKey.Of(self.id, other.id);
        // Adds the pair if absent and returns a reference to its stamp. The dictionary must not
        // change before the stamp is written. Later passes and substeps find the pair present and
        // only refresh it, so one touch raises one event.
        ref int stamp = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool exists);
        if (!exists)
        {
            events.Add(new PhysicsEvent(EventKind.CollisionEnter, self, other, key, 0, point, normal, velocity));
        }

        stamp = step;
    }

    private void FindTriggerPairs()
    {
        int n = sweep.Count;
        foreach (var c in sweep)
        {
            // Cached so the sort and sweep compare plain numbers instead of fetching shapes
            // repeatedly.
            c.sweepMin = c.Shape.Min.X;
        }

        // Insertion sort: the order barely changes between steps.
        for (int i = 1; i < n; i++)
        {
            var item = sweep[i];
            int j = i - 1;
            while (j >= 0 && sweep[j].sweepMin > item.sweepMin)
            {
                sweep[j + 1] = sweep[j];
                j--;
            }

            sweep[j + 1] = item;
        }

        for (int i = 0; i < n; i++)
        {
            var a = sweep[i];
            float maxX = a.Shape.Max.X;
            for (int j = i + 1; j < n; j++)
            {
                var b = sweep[j];
                // The list is sorted by minimum X, so everything after this one starts even
                // farther along. If a spans 0 to 2 and b starts at 2.5, no later collider can
                // reach a.
                if (b.sweepMin > maxX)
                {
                    break;
                }

                // The null check matters: two colliders without a body would otherwise compare
                // equal and be skipped.
                if ((!a.isTrigger && !b.isTrigger) || a.gameObject == b.gameObject || (a.body is not null && a.body == b.body))
                {
                    continue;
                }

                ref readonly var sa = ref a.Shape;
                ref readonly var sb = ref b.Shape;
                // Shapes that exactly touch, with a penetration of 0, count as overlapping; the
                // contact offset plays no part here.
                if (!ShapeMath.AabbOverlap(sa, sb, 0f) || ShapeMath.Penetration(sa, sb, out _) < 0f)
                {
                    continue;
                }

                var key = PairKey.Of(a.id, b.id);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, key, out bool exists);
                if (exists)
                {
                    pair.Stamp = step;
                    // Uses the stored colliders, not a and b, because their order in the sweep can
                    // flip from one step to the next.
                    events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.A, pair.B, key, pair.Generation, default, default, default));
                }
                else
                {
                    pair = new TriggerPair { A = a, B = b, Generation = ++generation, Stamp = step };
                    events.Add(new PhysicsEvent(EventKind.TriggerEnter, a, b, key, pair.Generation, default, default, default));
                }
            }
        }

        foreach (var (key, pair) in triggers)
        {
            if (pair.Stamp != step)
            {
                stale.Add(key);
            }
        }

        foreach (var key in stale)
        {
            triggers.Remove(key, out var pair);
            // Queued after this step's enters and stays, so handlers hear about new overlaps
            // before ended ones.
            events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, key, pair.Generation, default, default, default));
        }

        stale.Clear();
    }

    // ---- callbacks ----

    /// <summary>Runs queued events; events raised by handlers join the queue instead of nesting.</summary>
    private void Flush()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            // An index loop that rereads Count, because handlers may append events while it runs;
            // a foreach would throw.
            for (int i = 0; i < events.Count; i++)
            {
                Dispatch(events[i]);
            }
        }
        finally
        {
            // Runs even if an exception escapes, so the next Flush starts with an empty queue and
            // is not locked out.
            events.Clear();
            dispatching = false;
        }
    }

    private void Dispatch(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case EventKind.TriggerEnter:
            case EventKind.TriggerStay:
                // A handler earlier in the queue may have ended this overlap already.
                ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(triggers, e.Key);
                // The key alone is not enough: if the overlap ended and formed again, the entry
                // exists under a newer generation and this event is out of date.
                if (Unsafe.IsNullRef(ref pair) || pair.Generation != e.Generation)
                {
                    return;
                }

                // Set before any handler runs, so a handler that unregisters one of the colliders
                // still causes an exit event. The reference must not be used after delivery, since
                // handlers can change the dictionary.
                pair.Entered = true;
                Deliver(e.A, e.Kind, e.B, null);
                Deliver(e.B, e.Kind, e.A, null);
                break;
            case EventKind.TriggerExit:
                Deliver(e.A, e.Kind, e.B, null);
                Deliver(e.B, e.Kind, e.A, null);
                break;
            case EventKind.CollisionEnter:
                bool otherIsGround = e.B == ground;
                // Drops the collision if an earlier handler unregistered either side. The ground
                // is exempt from the check.
                if (e.A.world != this || (!otherIsGround && e.B.world != this))
                {
                    return;
                }

                var selfBody = e.A.FindBody();
                var otherBody = otherIsGround ? null : e.B.FindBody();
                // Each side gets the values from its own view. If A fell at -5, A is told +5 and B
                // is told -5, and the normal is reversed for B.
                Deliver(e.A, e.Kind, e.B, new Collision(e.B, e.Point, e.Normal, -e.Velocity, otherBody));
                if (!otherIsGround)
                {
                    Deliver(e.B, e.Kind, e.A, new Collision(e.A, e.Point, -e.Normal, e.Velocity, selfBody));
                }

                break;
        }
    }

    /// <summary>Calls every enabled behaviour on the collider's object and on its rigidbody's object.</summary>
    private void Deliver(Collider self, EventKind kind, Collider other, Collision? collision)
    {
        var receivers = receiverPool.Count > 0 ? receiverPool.Pop() : new List<Behaviour>();
        try
        {
            var go = self.gameObject;
            // Receivers are gathered before any is called, so handlers can add or remove
            // components without disturbing the loop.
            AddReceivers(go, receivers);
            var rb = self.FindBody();
            // Skipped when both are the same object, which would otherwise notify its behaviours
            // twice.
            if (rb is not null && rb.gameObject != go)
            {
                AddReceivers(rb.gameObject, receivers);
            }

            foreach (var b in receivers)
            {
                // Checked again for each receiver, because a previous handler may have disabled
                // this one.
                if (!b.enabledNotified || !b.isActiveAndEnabled)
                {
                    continue;
                }

                // Caught per behaviour, so one failing handler does not keep the others from being
                // called.
                try
                {
                    switch (kind)
                    {
                        case EventKind.TriggerEnter:
                            b.OnTriggerEnter(other);
                            break;
                        case EventKind.TriggerStay:
                            b.OnTriggerStay(other);
                            break;
                        case EventKind.TriggerExit:
                            b.OnTriggerExit(other);
                            break;
                        case EventKind.CollisionEnter:
                            b.OnCollisionEnter(collision!);
                            break;
                    }
                }
                catch (Exception ex)
                {
                    BehaviourLifecycle.LogCallbackError(b, CallbackName(kind), ex);
                }
            }
        }
        finally
        {
            // Cleared before going back to the pool, because the next user takes the list as
            // empty.
            receivers.Clear();
            receiverPool.Push(receivers);
        }
    }

    private static void AddReceivers(GameObject go, List<Behaviour> receivers)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour { enabledNotified: true } b and not Collider and not Rigidbody)
            {
                receivers.Add(b);
            }
        }
    }

    private static string CallbackName(EventKind kind) => kind switch
    {
        EventKind.TriggerEnter => nameof(Behaviour.OnTriggerEnter),
        EventKind.TriggerStay => nameof(Behaviour.OnTriggerStay),
        EventKind.TriggerExit => nameof(Behaviour.OnTriggerExit),
        _ => nameof(Behaviour.OnCollisionEnter),
    };

    // ---- helpers ----

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (hitTriggers || !c.isTrigger) && (layerMask & (1 << (c.gameObject.layer & 31))) != 0;

    /// <summary>
    /// Tests the nearest point of the bounding box first, then the exact shape. Both comparisons
    /// include equality, so a sphere that just touches counts.
    /// </summary>
    private static bool OverlapsSphere(Collider c, Vector3 center, float radius, int layerMask, bool hitTriggers)
    {
        if (!Accepts(c, layerMask, hitTriggers))
        {
            return false;
        }

        ref readonly var s = ref c.Shape;
        var nearest = Vector3.Clamp(center, s.Min, s.Max);
        return Vector3.DistanceSquared(nearest, center) <= radius * radius &&
            ShapeMath.DistanceSquared(s, center) <= radius * radius;
    }

    private static bool TryNormalize(Vector3 v, out Vector3 unit)
    {
        float len2 = v.LengthSquared();
        // The limit applies to the squared length, so it rejects vectors shorter than about 1e-6.
        // NaN needs its own test because comparing it with less-than is false.
        if (len2 < 1e-12f || float.IsNaN(len2))
        {
            unit = default;
            return false;
        }

        unit = v / MathF.Sqrt(len2);
        return true;
    }

    private static void InsertSorted(RaycastHit[] results, ref int count, RaycastHit hit)
    {
        // A free slot is taken while there is one; otherwise the last and farthest entry is
        // overwritten. The caller must already have checked that the hit is no farther than that
        // entry, and the array must not be empty.
        int i = count < results.Length ? count++ : count - 1;
        while (i > 0 && results[i - 1].distance > hit.distance)
        {
            results[i] = results[i - 1];
            i--;
        }

        results[i] = hit;
    }

    private struct TriggerPair
    {
        public Collider A;
        public Collider B;
        public int Generation;
        public int Stamp;
        /// <summary>
        /// False until the enter event is dispatched; Unregister reads it to decide whether an exit
        /// is due.
        /// </summary>
        public bool Entered;
    }

    /// <summary>
    /// Trigger events leave point, normal and velocity at default, and collision events carry
    /// generation 0 because they are not matched against a pair.
    /// </summary>
    private readonly record struct PhysicsEvent(
        EventKind Kind, Collider A, Collider B, PairKey Key, int Generation, Vector3 Point, Vector3 Normal, Vector3 Velocity);

    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
    }
}

/// <summary>Two collider ids, smaller first, so either order names the same pair.</summary>
internal readonly record struct PairKey(int Low, int High)
{
    /// <summary>
    /// Of(7, 3) and Of(3, 7) both give (3, 7), so one dictionary entry serves a pair whichever
    /// collider comes first.
    /// </summary>
    public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);

    public bool Has(int id) => Low == id || High == id;
}

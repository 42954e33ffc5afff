/*
 * Supplies the shared base class and helper behaviours for the physics tests. PhysicsTest clears
 * the journal before a test and offers factory helpers that build objects, colliders, bodies and
 * logs. ContactLog components then write their callbacks to one static journal while the host
 * steps, and keep collision details per instance. Tests read the journal back by label once
 * stepping is done. Because the journal is static, tests using it must not run in parallel.
 */
using System.Numerics;
using SkyMech.Engine.Tests.Core;

namespace SkyMech.Engine.Tests.PhysicsLite;

/// <summary>Records physics callbacks as "label.Kind(other)@frame".</summary>
public sealed class ContactLog : Behaviour
{
    /// <summary>
    /// Shared by all logs, so entries from different objects stay in the order in which the
    /// callbacks ran.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string Label = "log";

    public readonly List<Collision> Collisions = new();

    /// <summary>When set, the object switches itself off on its first trigger enter.</summary>
    public bool DeactivateOnEnter;

    /// <summary>
    /// The dot after the label keeps "ball" from also matching entries of "ball0".
    /// </summary>
    public static string[] Of(string label) =>
        Journal.Where(j => j.StartsWith(label + ".", StringComparison.Ordinal)).ToArray();

    protected internal override void OnTriggerEnter(Collider other)
    {
        // The entry is written before the object switches itself off, so an exit caused by that
        // switch comes later in the journal.
        Journal.Add($"{Label}.Enter({other.name})@{Time.frameCount}");
        if (DeactivateOnEnter)
        {
            gameObject.SetActive(false);
        }
    }

    protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Label}.Stay({other.name})@{Time.frameCount}");

    protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Label}.Exit({other.name})@{Time.frameCount}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"{Label}.Collision({collision.collider.name})@{Time.frameCount}");
        Collisions.Add(collision);
    }
}

/// <summary>
/// Throws from both enter callbacks, to test that the engine logs the error and carries on. The
/// message "boom" is part of the log text that a trigger test looks for.
/// </summary>
public sealed class ThrowingHandler : Behaviour
{
    protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");

    protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
}

public abstract class PhysicsTest : RuntimeTest
{
    /// <summary>
    /// xUnit creates a new instance per test case, so each one starts with an empty journal. This
    /// runs before a derived constructor builds its scene.
    /// </summary>
    protected PhysicsTest() => ContactLog.Journal.Clear();

    protected static GameObject Make(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // Position is set after parenting and is in world space, so a child can be placed without
        // regard to its parent's offset.
        go.transform.position = position;
        if (rotation is { } r)
        {
            go.transform.rotation = r;
        }

        return go;
    }

    /// <summary>
    /// Size is the full edge length, not the half extent.
    /// </summary>
    protected static BoxCollider AddBox(GameObject go, Vector3 size, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    protected static SphereCollider AddSphere(GameObject go, float radius, bool trigger = false)
    {
        var c = go.AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height spans the whole capsule including its caps; direction picks the local axis, with 0
    /// for X, 1 for Y and 2 for Z.
    /// </summary>
    protected static CapsuleCollider AddCapsule(GameObject go, float radius, float height, int direction = 1)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.radius = radius;
        c.height = height;
        c.direction = direction;
        return c;
    }

    protected static Rigidbody AddBody(GameObject go, bool gravity = true, Vector3 velocity = default)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.velocity = velocity;
        return rb;
    }

    protected static ContactLog AddLog(GameObject go, string? label = null)
    {
        var log = go.AddComponent<ContactLog>();
        // The name is read once here, so renaming the object later does not change its label.
        log.Label = label ?? go.name;
        return log;
    }

    /// <summary>
    /// Compares the straight-line distance, not each component. A NaN component makes the
    /// comparison false and so fails the assert.
    /// </summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

using System.Numerics;

namespace SkyMech.Engine;

/// <summary>
/// Base of the physics shapes, defined in the object's local space and following its transform. A trigger
/// reports overlaps and never blocks. Only enabled colliders on active objects take part in the world.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int nextId;

    private WorldShape shape;
    private int builtStamp = int.MinValue;
    private int builtVersion = -1;
    private int version;

    internal int id;
    internal int worldIndex = -1;
    internal PhysicsWorld? world;

    /// <summary>The body this collider moves with, as of the last physics step.</summary>
    internal Rigidbody? body;

    /// <summary>Left edge in the sweep, copied out of the shape before sorting.</summary>
    internal float sweepMin;

    private protected Collider()
    {
    }

    public bool isTrigger;

    /// <summary>The enabled Rigidbody on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody => FindBody();

    /// <summary>World-space axis-aligned bounds.</summary>
    public virtual Bounds bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public virtual Vector3 ClosestPoint(Vector3 position) => ShapeMath.ClosestPoint(Shape, position);

    /// <summary>A ray against this collider alone, whatever its layer or trigger flag.</summary>
    public virtual bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f)
        {
            return false;
        }

        var dir = Vector3.Normalize(direction);
        if (!ShapeMath.Raycast(Shape, origin, dir, out float t, out var n) || t > maxDistance)
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * t), n, t, this);
        return true;
    }

    internal ref readonly WorldShape Shape
    {
        get
        {
            int stamp = transform.changeStamp;
            if (stamp != builtStamp || version != builtVersion)
            {
                shape = BuildShape();
                builtStamp = stamp;
                builtVersion = version;
            }

            return ref shape;
        }
    }

    protected internal sealed override void OnEnable() =>
        (gameObject.runtime ?? Runtime.Current).GetSystem<PhysicsWorld>().Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    internal override void OnCloned()
    {
        id = 0;
        worldIndex = -1;
        world = null;
        body = null;
        builtStamp = int.MinValue;
        builtVersion = -1;
    }

    internal void EnsureId()
    {
        if (id == 0)
        {
            id = ++nextId;
        }
    }

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            // Indexed: a foreach over the read-only list would allocate an enumerator every step.
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.destroyed && rb.world is not null)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    /// <summary>Settings changed: rebuild the world shape on next use.</summary>
    private protected void Invalidate() => version++;

    private protected abstract WorldShape BuildShape();

    private protected static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
}

/// <summary>What a collision callback learns about the contact, seen from the receiving object.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Rigidbody? rigidbody = null)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.relativeVelocity = relativeVelocity;
        this.rigidbody = rigidbody;
    }

    /// <summary>The other collider (a stand-in named "Ground" for the ground plane).</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The other side's rigidbody, if it has one.</summary>
    public Rigidbody? rigidbody { get; }

    public Vector3 point { get; }

    /// <summary>Unit normal of the contact, pointing from the other object towards this one.</summary>
    public Vector3 normal { get; }

    /// <summary>The other side's velocity minus this side's, at the moment of contact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>True when the other side is the world's ground plane.</summary>
    public bool isGround => collider is GroundPlaneCollider;
}

using System.Numerics;

namespace SkyMech.Engine;

/// <summary>What a ray or sweep hit. Only meaningful when the query returned true.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.collider = collider;
    }

    /// <summary>The contact point on the collider's surface.</summary>
    public Vector3 point { get; }

    /// <summary>Unit surface normal at the point, facing the ray.</summary>
    public Vector3 normal { get; }

    /// <summary>How far the ray origin (or the swept sphere's centre) travelled.</summary>
    public float distance { get; }

    public Collider collider { get; }

    public Transform transform => collider.transform;

    public GameObject gameObject => collider.gameObject;

    public Rigidbody? rigidbody => collider.attachedRigidbody;
}

/// <summary>
/// Settings and queries of the current runtime's <see cref="PhysicsWorld"/>. Queries see enabled colliders on
/// active objects, filter by <c>1 &lt;&lt; gameObject.layer</c> and skip triggers unless <c>hitTriggers</c> is set.
/// A ray that starts inside a collider does not hit that collider. The ground plane is not a collider;
/// ask <see cref="RaycastGround"/> for it.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;

    public static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    public static float groundHeight
    {
        get => World.groundHeight;
        set => World.groundHeight = value;
    }

    public static bool groundEnabled
    {
        get => World.groundEnabled;
        set => World.groundEnabled = value;
    }

    public static float defaultContactOffset
    {
        get => World.contactOffset;
        set => World.contactOffset = MathF.Max(0f, value);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>The nearest hit along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, hitTriggers);

    /// <summary>The nearest hits that fit in <paramref name="results"/>, nearest first; returns the count.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, hitTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, bool hitTriggers = false) =>
        Linecast(start, end, out _, layerMask, hitTriggers);

    /// <summary>The first hit between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var d = end - start;
        return World.Raycast(start, d, out hit, d.Length(), layerMask, hitTriggers);
    }

    /// <summary>
    /// Sweeps a sphere along the ray; the hit is the first surface point it touches and its distance is how far
    /// the centre travelled. Colliders the sphere already overlaps at the start are not reported.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.OverlapSphere(center, radius, layerMask, hitTriggers);

    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, hitTriggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false) =>
        World.CheckSphere(center, radius, layerMask, hitTriggers);

    /// <summary>Where a downward ray from above meets the ground plane; false when the ground is off.</summary>
    public static bool RaycastGround(Vector3 origin, Vector3 direction, out Vector3 point, float maxDistance = float.PositiveInfinity) =>
        World.RaycastGround(origin, direction, out point, maxDistance);
}

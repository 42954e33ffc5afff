using System.Numerics;

namespace SkyMech.Engine;

public enum ForceMode
{
    /// <summary>A force in newtons, scaled by the step length and the mass.</summary>
    Force,

    /// <summary>An acceleration, scaled by the step length and not by the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum, scaled by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object under gravity, forces and drag each fixed step. A dynamic body is pushed out of static
/// colliders and the ground; bodies do not collide with each other. A kinematic body only moves when told
/// to and blocks dynamic bodies like a static collider.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float massValue = 1f;

    // Accumulated until the next step, the way forces are applied in any engine.
    internal Vector3 pendingAcceleration;
    internal Vector3 pendingVelocityChange;
    internal bool hasMovePosition;
    internal Vector3 movePosition;
    internal bool hasMoveRotation;
    internal Quaternion moveRotation;

    internal PhysicsWorld? world;
    internal int worldIndex = -1;

    /// <summary>Set by this step's integration: the position still has to follow the velocity.</summary>
    internal bool advance;

    /// <summary>This body's solid colliders, gathered each step.</summary>
    internal List<Collider> solids = new();

    public Vector3 velocity { get; set; }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 angularVelocity { get; set; }

    public float mass
    {
        get => massValue;
        set => massValue = MathF.Max(value, 1e-7f);
    }

    /// <summary>Linear drag: the velocity loses drag × dt of itself each step.</summary>
    public float drag;

    public float angularDrag = 0.05f;

    public bool useGravity = true;

    public bool isKinematic;

    public bool freezeRotation;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingAcceleration += force / massValue;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                pendingVelocityChange += force / massValue;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="target"/> in the next step instead of integrating its position.</summary>
    public void MovePosition(Vector3 target)
    {
        hasMovePosition = true;
        movePosition = target;
    }

    public void MoveRotation(Quaternion target)
    {
        hasMoveRotation = true;
        moveRotation = Quaternion.Normalize(target);
    }

    protected internal sealed override void OnEnable() =>
        (gameObject.runtime ?? Runtime.Current).GetSystem<PhysicsWorld>().Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);

    internal override void OnCloned()
    {
        world = null;
        worldIndex = -1;
        solids = new List<Collider>();
        hasMovePosition = false;
        hasMoveRotation = false;
        pendingAcceleration = default;
        pendingVelocityChange = default;
    }

    /// <summary>Applies forces and rotation; true when the world should still advance the position by the velocity.</summary>
    internal bool IntegrateVelocity(Vector3 gravity, float dt)
    {
        var t = transform;
        if (isKinematic)
        {
            pendingAcceleration = default;
            pendingVelocityChange = default;
            ApplyMoves(t);
            return false;
        }

        var v = velocity;
        if (useGravity)
        {
            v += gravity * dt;
        }

        v += (pendingAcceleration * dt) + pendingVelocityChange;
        v *= MathF.Max(0f, 1f - (drag * dt));
        velocity = v;
        pendingAcceleration = default;
        pendingVelocityChange = default;

        if (hasMoveRotation)
        {
            hasMoveRotation = false;
            t.rotation = moveRotation;
        }
        else if (!freezeRotation)
        {
            var w = angularVelocity * MathF.Max(0f, 1f - (angularDrag * dt));
            angularVelocity = w;
            float speed = w.Length();
            if (speed > 1e-7f)
            {
                t.rotation = Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.rotation;
            }
        }

        if (hasMovePosition)
        {
            hasMovePosition = false;
            t.position = movePosition;
            return false;
        }

        return v != Vector3.Zero;
    }

    private void ApplyMoves(Transform t)
    {
        if (hasMovePosition)
        {
            hasMovePosition = false;
            t.position = movePosition;
        }

        if (hasMoveRotation)
        {
            hasMoveRotation = false;
            t.rotation = moveRotation;
        }
    }
}

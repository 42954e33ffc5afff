using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Character;

/// <summary>
/// Third-person orbit camera around <see cref="target"/>: yaw and pitch from the touch axes, pitch held inside
/// <see cref="minAngleY"/>..<see cref="maxAngleY"/>, smooth follow, an optional over-the-shoulder offset, and a
/// sphere cast that pulls the camera in at once when something comes between it and the robot and lets it ease
/// back out once the way is clear.
/// </summary>
public sealed class HeroCamera : Behaviour
{
    public Transform? target;

    /// <summary>Lowest pitch in degrees (negative looks up from below the pivot).</summary>
    public int minAngleY = -20;

    /// <summary>Highest pitch in degrees (positive looks down on the robot).</summary>
    public int maxAngleY = 60;

    public string horizontalAxis = "Horizontal_Touch";

    public string verticalAxis = "Vertical_Touch";

    /// <summary>Degrees per second at full deflection.</summary>
    public float horizontalSpeed = 120f;

    public float verticalSpeed = 80f;

    /// <summary>Distance from the pivot to the camera.</summary>
    public float distance = 6f;

    /// <summary>Height of the pivot above the target's origin.</summary>
    public float height = 1.6f;

    /// <summary>How quickly the pivot catches up with the target; higher is stiffer.</summary>
    public float followSharpness = 12f;

    public bool collide = true;

    public float collisionRadius = 0.25f;


    /// <summary>Sideways shift of the view to the right, so the robot stands left of the screen's centre.</summary>
    public float shoulderOffset;

    /// <summary>
    /// Degrees the view looks up from its orbit, so the centre of the screen runs near chest height out to the
    /// far shooting range instead of meeting the ground in front of the enemies.
    /// </summary>
    public float viewLift;

    /// <summary>How quickly a pulled-in camera eases back out once the way is clear (1/s); the pull-in is at once.</summary>
    public float recoverSharpness = 3f;

    /// <summary>Current yaw in degrees; a positive axis turns the view to the right.</summary>
    public float angleH;

    /// <summary>Current pitch in degrees.</summary>
    public float angleV = 10f;

    /// <summary>How quickly the view swings round behind the robot to keep a locked target in sight (1/s).</summary>
    public float lockSharpness = 3f;

    private Vector3 pivot;
    private bool placed;
    private HeroCtrl? hero;
    private float reach;
    private float shoulder;
    private int castMask = Physics.AllLayers;

    /// <summary>How far behind the shoulder point the camera stands now; less than <see cref="distance"/> behind a wall.</summary>
    public float CurrentDistance => reach;

    /// <summary>Forward of the view on the ground plane, for movement relative to the camera.</summary>
    public Vector3 PlanarForward => Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, angleH, 0f));

    /// <summary>Puts the camera in place at once, without the follow lag (after a teleport).</summary>
    public void Snap()
    {
        placed = false;
        reach = 0f;
        Place(0f);
    }

    protected override void Start()
    {
        hero = target?.GetComponentInParent<HeroCtrl>();

        // The robot's own body on its own layer is left out of the casts, so they see the wall behind it.
        int layer = target?.gameObject.layer ?? 0;
        castMask = layer != 0 ? Physics.AllLayers & ~(1 << layer) : Physics.AllLayers;
        if (target is not null && !placed)
        {
            // Start behind the robot rather than at whatever yaw the scene left.
            var f = target.forward;
            if (MathF.Abs(f.X) + MathF.Abs(f.Z) > 1e-4f)
            {
                angleH = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            }
        }

        Place(0f);
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        angleH += Math.Clamp(Input.GetAxis(horizontalAxis), -1f, 1f) * horizontalSpeed * dt;
        angleV += Math.Clamp(Input.GetAxis(verticalAxis), -1f, 1f) * verticalSpeed * dt;
        FollowLock(dt);
        Place(dt);
    }

    /// <summary>
    /// A lock turns the robot, not the view; without this the player would shoot at something off screen.
    /// Dragging still works on top, the swing only pulls back towards the target.
    /// </summary>
    private void FollowLock(float dt)
    {
        if (dt <= 0f || target is null || hero is not { isTargetLocked: true } || !hero.closestTarget.IsAlive())
        {
            return;
        }

        var to = hero.closestTarget!.transform.position - target.position;
        if ((to.X * to.X) + (to.Z * to.Z) < 0.25f)
        {
            return;
        }

        float want = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        angleH += MathUtil.DeltaAngle(angleH, want) * (1f - MathF.Exp(-lockSharpness * dt));
    }

    private void Place(float dt)
    {
        // The limits may change at any time (flight widens them, landing fixes them).
        int lo = Math.Min(minAngleY, maxAngleY);
        int hi = Math.Max(minAngleY, maxAngleY);
        angleV = Math.Clamp(angleV, lo, hi);

        // Keep the yaw bounded so it never loses float precision on long sessions.
        if (angleH > 360f || angleH < -360f)
        {
            angleH %= 360f;
        }

        var rotation = MathUtil.Euler(angleV, angleH, 0f);
        if (target is null)
        {
            transform.rotation = rotation;
            return;
        }

        var goal = target.position + new Vector3(0f, height, 0f);
        if (!placed)
        {
            pivot = goal;
            placed = true;
        }
        else if (dt > 0f)
        {
            pivot = Vector3.Lerp(pivot, goal, 1f - MathF.Exp(-followSharpness * dt));
        }

        var back = -Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        float wantShoulder = Clearance(pivot, right, shoulderOffset);
        var shoulderPoint = pivot + (right * MathF.Min(shoulder, wantShoulder));
        float want = Clearance(shoulderPoint, back, distance);
        if (dt <= 0f || !collide || !float.IsFinite(reach) || reach <= 0f)
        {
            reach = want;
            shoulder = wantShoulder;
        }
        else
        {
            // In at once, so the wall never fills the screen; out gently, so the view does not jump.
            float ease = 1f - MathF.Exp(-recoverSharpness * dt);
            reach = want < reach ? want : reach + ((want - reach) * ease);
            shoulder = wantShoulder < shoulder ? wantShoulder : shoulder + ((wantShoulder - shoulder) * ease);
        }

        shoulderPoint = pivot + (right * shoulder);
        var view = viewLift == 0f ? rotation : MathUtil.Euler(angleV - viewLift, angleH, 0f);
        transform.SetPositionAndRotation(shoulderPoint + (back * reach), view);
    }

    /// <summary>How far the camera may go from <paramref name="from"/> along <paramref name="dir"/>, up to <paramref name="want"/>.</summary>
    private float Clearance(Vector3 from, Vector3 dir, float want)
    {
        if (!collide || want <= 0f || target is null)
        {
            return want;
        }

        // Right up to the obstacle however close: a view from inside a wall is worse than one near the robot's head.
        var root = target.root;
        if (Physics.SphereCast(from, collisionRadius, dir, out var hit, want, castMask) && !hit.transform.IsChildOf(root))
        {
            return hit.distance;
        }

        return want;
    }
}

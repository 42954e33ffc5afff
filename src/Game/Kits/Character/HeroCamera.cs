using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Character;

/// <summary>
/// Third-person orbit camera around <see cref="target"/>: yaw and pitch from the touch axes, pitch held inside
/// <see cref="minAngleY"/>..<see cref="maxAngleY"/>, smooth follow, and a pull-in when a wall sits between the
/// robot and the camera.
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

    /// <summary>Nearest the camera may be pulled in towards the pivot.</summary>
    public float minDistance = 0.5f;

    /// <summary>Current yaw in degrees; a positive axis turns the view to the right.</summary>
    public float angleH;

    /// <summary>Current pitch in degrees.</summary>
    public float angleV = 10f;

    /// <summary>How quickly the view swings round behind the robot to keep a locked target in sight (1/s).</summary>
    public float lockSharpness = 3f;

    private Vector3 pivot;
    private bool placed;
    private HeroCtrl? hero;

    /// <summary>Forward of the view on the ground plane, for movement relative to the camera.</summary>
    public Vector3 PlanarForward => Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, angleH, 0f));

    /// <summary>Puts the camera in place at once, without the follow lag (after a teleport).</summary>
    public void Snap()
    {
        placed = false;
        Place(0f);
    }

    protected override void Start()
    {
        hero = target?.GetComponentInParent<HeroCtrl>();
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
        float reach = distance;
        if (collide && Physics.SphereCast(pivot, collisionRadius, back, out var hit, distance) && !hit.transform.IsChildOf(target.root))
        {
            reach = MathF.Max(minDistance, hit.distance);
        }

        transform.SetPositionAndRotation(pivot + (back * reach), rotation);
    }
}

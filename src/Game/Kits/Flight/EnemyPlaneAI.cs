using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// An enemy pilot flying its plane through the same controls a player uses. It patrols a circuit round
/// its post; when the target plane is flying within sight it turns onto it, leading its aim, and fires the
/// gun in bursts while the target sits in front of its nose, a rocket now and then when it is squarely
/// ahead. Too close, it breaks away and comes round again.
/// </summary>
public sealed class EnemyPlaneAI : Behaviour
{
    /// <summary>The plane hunted (the player's jet); ignored while it is not flying.</summary>
    public Transform? Target;

    /// <summary>Centre of the patrol circuit (the spawn point when not set).</summary>
    public Vector3 PatrolCentre;

    public float PatrolRadius = 90f;

    public float PatrolHeight = 60f;

    /// <summary>Distance within which the target is seen.</summary>
    public float SightRange = 320f;

    /// <summary>Distance and half-angle (degrees) within which the gun is fired.</summary>
    public float GunRange = 200f;

    public float GunAngle = 7f;

    public float RocketRange = 260f;

    public float RocketAngle = 4f;

    /// <summary>Seconds between two rockets of this pilot, on top of the launcher's own rate.</summary>
    public float RocketPause = 7f;

    /// <summary>Seconds of a gun burst and of the pause after it.</summary>
    public float BurstTime = 1.2f;

    public float BurstPause = 1.4f;

    /// <summary>Closer than this the pilot breaks away instead of pressing on.</summary>
    public float BreakDistance = 35f;

    private FlightSystem? flight;
    private WeaponController? weapons;
    private float patrolAngle;
    private float burstClock;
    private float nextRocket;
    private float breakUntil;
    private float breakSide = 1f;
    private bool centreSet;

    /// <summary>True while the pilot is after the target rather than on patrol.</summary>
    public bool Engaged { get; private set; }

    protected override void Awake()
    {
        flight = GetComponent<FlightSystem>();
        weapons = GetComponent<WeaponController>();
    }

    protected override void Start()
    {
        if (!centreSet)
        {
            SetPost(transform.position, PatrolRadius);
        }

        // Pilots spread their rockets and bursts rather than all firing on the same frame.
        nextRocket = Time.time + SkyMech.Engine.Random.Range(2f, RocketPause);
        burstClock = SkyMech.Engine.Random.Range(0f, BurstTime + BurstPause);
    }

    /// <summary>Where the pilot patrols: a circuit of a radius round a point, flown at that point's height.</summary>
    public void SetPost(Vector3 centre, float radius)
    {
        PatrolCentre = centre;
        PatrolRadius = Math.Max(10f, radius);
        PatrolHeight = centre.Y;
        var from = transform.position - centre;
        patrolAngle = MathF.Atan2(from.X, from.Z);
        centreSet = true;
    }

    protected override void Update()
    {
        if (flight is null || Time.deltaTime <= 0f)
        {
            return;
        }

        var at = transform.position;
        var target = Target.IsAlive() && Target!.gameObject.activeInHierarchy ? Target : null;
        Engaged = target is not null && Vector3.Distance(target.position, at) <= SightRange;
        Vector3 aim;
        if (Engaged)
        {
            aim = Lead(target!);
            if (Vector3.Distance(target!.position, at) < BreakDistance && breakUntil <= Time.time)
            {
                breakUntil = Time.time + 2f;
                breakSide = SkyMech.Engine.Random.value < 0.5f ? -1f : 1f;
            }
        }
        else
        {
            aim = NextWaypoint(at);
        }

        if (breakUntil > Time.time)
        {
            // Break away: hard turn to one side and climb out of the merge.
            flight.AxisControl(new Vector2(breakSide, 0.6f));
            flight.TurnControl(breakSide);
            flight.SpeedUp(1f);
        }
        else
        {
            Steer(aim - at);
        }

        if (Engaged && breakUntil <= Time.time)
        {
            Fire(target!);
        }
    }

    private void Steer(Vector3 to)
    {
        if (to.LengthSquared() < 1e-2f)
        {
            flight!.AxisControl(Vector2.Zero);
            return;
        }

        var nose = transform.forward;
        float wantedHeading = MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg;
        float heading = MathF.Atan2(nose.X, nose.Z) * MathUtil.Rad2Deg;
        float turn = MathUtil.DeltaAngle(heading, wantedHeading);
        float flat = MathF.Sqrt((to.X * to.X) + (to.Z * to.Z));
        float wantedPitch = MathF.Atan2(to.Y, Math.Max(flat, 1f)) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(Math.Clamp(nose.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float x = Math.Clamp(turn / 35f, -1f, 1f);
        float y = Math.Clamp((wantedPitch - pitch) / 15f, -1f, 1f);
        flight!.AxisControl(new Vector2(x, y));
        flight.TurnControl(Math.Clamp(turn / 20f, -1f, 1f));
        flight.SpeedUp(MathF.Abs(turn) > 60f ? -0.5f : 0.3f);
    }

    /// <summary>Where the target will be when a round fired now gets there.</summary>
    private Vector3 Lead(Transform target)
    {
        var velocity = target.GetComponent<FlightSystem>()?.Velocity ?? Vector3.Zero;
        float speed = weapons is { Weapons.Length: > 0 } ? weapons.Weapons[WeaponController.Gun].ProjectileSpeed : 200f;
        float time = Vector3.Distance(target.position, transform.position) / Math.Max(speed, 1f);
        return target.position + (velocity * Math.Min(time, 2f));
    }

    private Vector3 NextWaypoint(Vector3 at)
    {
        var point = PatrolCentre + new Vector3(MathF.Sin(patrolAngle) * PatrolRadius, PatrolHeight - PatrolCentre.Y, MathF.Cos(patrolAngle) * PatrolRadius);
        var flatTo = new Vector2(point.X - at.X, point.Z - at.Z);
        if (flatTo.LengthSquared() < 30f * 30f)
        {
            // The next point of the circuit, a sixth of a turn on.
            patrolAngle += MathF.PI / 3f;
        }

        return point;
    }

    private void Fire(Transform target)
    {
        if (weapons is null)
        {
            return;
        }

        var to = target.position - transform.position;
        float distance = to.Length();
        if (distance < 1e-3f)
        {
            return;
        }

        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / distance, transform.forward), -1f, 1f)) * MathUtil.Rad2Deg;
        burstClock = (burstClock + Time.deltaTime) % (BurstTime + BurstPause);
        if (angle <= RocketAngle && distance <= RocketRange && Time.time >= nextRocket && weapons.Ammo(WeaponController.Rockets) > 0)
        {
            weapons.RocketTarget = target;
            weapons.RocketFire();
            if (weapons.LaunchWeapon())
            {
                nextRocket = Time.time + RocketPause;
            }

            return;
        }

        if (angle <= GunAngle && distance <= GunRange && burstClock < BurstTime)
        {
            weapons.BulletFire();
            weapons.LaunchWeapon();
        }
    }
}

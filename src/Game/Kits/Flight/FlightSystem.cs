using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// An arcade flight model. The plane flies along its nose at a speed that eases towards its throttle; the
/// stick banks and pitches it, a banked plane turns, and it levels itself when the stick is let go. There
/// is no lift to lose, so nothing can stall: at any speed the controls keep their grip. A soft floor and
/// ceiling pull the nose back into the playable band and a hard margin beyond them is never crossed.
/// Inputs are read once per frame and then cleared, so a controller calls them every frame it steers.
/// </summary>
/// <remarks>
/// <see cref="Speed"/> is the throttle's base: the game sets 5 while flying and 0 while transforming. The
/// cruise speed is <see cref="Speed"/> × <see cref="SpeedScale"/> world units a second (30 for the game's 5),
/// <see cref="SpeedUp"/> adds or takes up to <see cref="ThrottleRange"/> of it, and boost multiplies it.
/// </remarks>
public sealed class FlightSystem : Behaviour
{
    /// <summary>The stick banks and pitches within limits and the plane levels itself (false: free rotation).</summary>
    public bool SimpleControl = true;

    /// <summary>True: the plane moves exactly along its nose; false: its velocity swings round with some slip.</summary>
    public bool DirectVelocity;

    /// <summary>The throttle's base speed (see the remarks for the scaling). Out-of-range values are clamped.</summary>
    public float Speed = 5f;

    /// <summary>World units a second per unit of <see cref="Speed"/>.</summary>
    public float SpeedScale = 6f;

    /// <summary>The largest <see cref="Speed"/> honoured, so a wild value cannot fling the plane away.</summary>
    public float MaxBaseSpeed = 20f;

    /// <summary>Share of the cruise speed that full throttle adds and full brake takes away.</summary>
    public float ThrottleRange = 0.35f;

    /// <summary>Speed gained or lost a second on the way to the target speed.</summary>
    public float Acceleration = 22f;

    public float BoostMultiplier = 1.7f;

    /// <summary>Boost charge used a second while boosting, and won back a second while not.</summary>
    public float BoostDrain = 0.3f;

    public float BoostRecharge = 0.12f;

    /// <summary>Degrees a second of pitch at full stick.</summary>
    public float PitchRate = 60f;

    /// <summary>Degrees a second of heading change at full bank.</summary>
    public float TurnRate = 55f;

    /// <summary>Degrees a second of heading change from a full <see cref="TurnControl"/>.</summary>
    public float YawRate = 25f;

    /// <summary>Degrees a second of roll in free rotation.</summary>
    public float RollRate = 120f;

    public float MaxBank = 60f;

    public float MaxPitch = 70f;

    /// <summary>How fast (per second) the plane levels its pitch once the stick is let go.</summary>
    public float PitchLevelling = 0.5f;

    /// <summary>Height above the ground where the floor starts lifting the nose; the plane never goes below half of it.</summary>
    public float Floor = 8f;

    /// <summary>World height where the ceiling starts pushing the nose down; the plane never goes above it plus <see cref="CeilingMargin"/>.</summary>
    public float Ceiling = 160f;

    public float CeilingMargin = 15f;

    /// <summary>Radius of the plane for its crash test against the scenery.</summary>
    public float HullRadius = 1.2f;

    /// <summary>Damage a crash deals per unit of speed into the obstacle.</summary>
    public float CrashDamage = 1.2f;

    /// <summary>Damage two planes do each other when they touch (a collision credits no one).</summary>
    public float CollisionDamage = 40f;

    /// <summary>Centre and half size of the flying area on the ground plane; zero size for no bounds.</summary>
    public Vector2 AreaCentre;

    public Vector2 AreaHalfSize;

    /// <summary>Width of the band inside the area's edge where the plane is turned back, and how far past it can go.</summary>
    public float AreaMargin = 40f;

    /// <summary>The plane's weapons (found on the same object when not set).</summary>
    public WeaponController? WeaponControl;

    private Vector2 axisInput;
    private float turnInput;
    private float throttleInput;
    private bool boostHeld;
    private bool boostSpent;
    private float heading;
    private float pitch;
    private float bank;
    private Vector3 velocity;
    private Vector3 lastGood;
    private bool attitudeRead;
    private float nextCollision;
    private float nextCrash;

    /// <summary>Current velocity in world units a second.</summary>
    public Vector3 Velocity => velocity;

    /// <summary>Current speed in world units a second.</summary>
    public float CurrentSpeed { get; private set; }

    /// <summary>Height above the ground.</summary>
    public float Altitude => transform.position.Y - GroundHeight;

    /// <summary>Boost left, 0..1.</summary>
    public float BoostCharge { get; private set; } = 1f;

    public bool Boosting { get; private set; }

    /// <summary>The cruise speed the throttle aims at now, boost and throttle included.</summary>
    public float TargetSpeed
    {
        get
        {
            float cruise = Math.Clamp(Finite(Speed), 0f, MaxBaseSpeed) * SpeedScale;
            float target = cruise * (1f + (ThrottleRange * throttleInput));
            return Boosting ? target * BoostMultiplier : target;
        }
    }

    /// <summary>The most the plane can ever fly at; velocity is clamped to it.</summary>
    public float MaxSpeed => MaxBaseSpeed * SpeedScale * (1f + ThrottleRange) * BoostMultiplier;

    private static float GroundHeight => Physics.groundEnabled ? Physics.groundHeight : float.NegativeInfinity;

    /// <summary>Attitude from the stick for this frame: x banks and turns (right positive), y pitches (nose up positive).</summary>
    public void AxisControl(Vector2 axis) => axisInput = new Vector2(Axis(axis.X), Axis(axis.Y));

    /// <summary>Yaw for this frame, -1 (left) .. 1 (right), on top of the banked turn.</summary>
    public void TurnControl(float turn) => turnInput = Axis(turn);

    /// <summary>Throttle for this frame, -1 (brake) .. 1 (full).</summary>
    public void SpeedUp(float delta) => throttleInput = Axis(delta);

    /// <summary>Hold to boost while charge lasts.</summary>
    public void Boost(bool on) => boostHeld = on;

    /// <summary>Points the plane along a heading (degrees) with level wings, as a spawn or a transformation would.</summary>
    public void ResetAttitude(float headingDegrees, float speed = 0f)
    {
        heading = Finite(headingDegrees);
        pitch = 0f;
        bank = 0f;
        attitudeRead = true;
        CurrentSpeed = Math.Clamp(Finite(speed), 0f, MaxSpeed);
        velocity = Forward(heading, 0f) * CurrentSpeed;
        transform.rotation = Attitude();
    }

    protected override void Awake() => WeaponControl ??= GetComponent<WeaponController>();

    protected override void OnEnable()
    {
        // Whoever placed the plane while it was off (a transformation) decides where it points now.
        attitudeRead = false;
        lastGood = transform.position;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (dt > 0f)
        {
            Fly(dt);
        }

        axisInput = Vector2.Zero;
        turnInput = 0f;
        throttleInput = 0f;
    }

    private void Fly(float dt)
    {
        if (!attitudeRead)
        {
            ReadAttitude();
        }

        UpdateBoost(dt);
        if (SimpleControl)
        {
            SteerSimple(dt);
        }
        else
        {
            SteerFree(dt);
        }

        KeepInBand(dt);
        transform.rotation = SimpleControl ? Attitude() : transform.rotation;

        CurrentSpeed = MathUtil.MoveTowards(CurrentSpeed, Math.Min(TargetSpeed, MaxSpeed), Acceleration * dt * (Boosting ? 2f : 1f));
        var nose = transform.forward;
        var wanted = nose * CurrentSpeed;
        velocity = DirectVelocity ? wanted : Vector3.Lerp(velocity, wanted, Math.Min(1f, 4f * dt));
        if (CurrentSpeed == 0f && velocity.LengthSquared() < 0.01f)
        {
            velocity = Vector3.Zero;
        }
        if (velocity.LengthSquared() > MaxSpeed * MaxSpeed)
        {
            velocity = Vector3.Normalize(velocity) * MaxSpeed;
        }

        Move(dt);
        HoldBody();
        CollideWithPlanes();
    }

    private void UpdateBoost(float dt)
    {
        // An emptied boost stays off until the button is let go, rather than stuttering on the trickle of recharge.
        boostSpent &= boostHeld;
        Boosting = boostHeld && !boostSpent && BoostCharge > 0f && Speed > 0f;
        BoostCharge = Math.Clamp(BoostCharge + ((Boosting ? -BoostDrain : BoostRecharge) * dt), 0f, 1f);
        if (Boosting && BoostCharge <= 0f)
        {
            boostSpent = true;
            Boosting = false;
        }
    }

    private void SteerSimple(float dt)
    {
        float wantedBank = axisInput.X * MaxBank;
        bank = MathUtil.MoveTowards(bank, wantedBank, 150f * dt);
        heading += ((bank / MaxBank * TurnRate) + (turnInput * YawRate)) * dt;
        heading = MathUtil.DeltaAngle(0f, heading);
        if (MathF.Abs(axisInput.Y) > 0.05f)
        {
            pitch += axisInput.Y * PitchRate * dt;
        }
        else
        {
            pitch -= pitch * Math.Min(1f, PitchLevelling * dt);
        }

        pitch = Math.Clamp(pitch, -MaxPitch, MaxPitch);
    }

    private void SteerFree(float dt)
    {
        var rotation = transform.rotation;
        var step = MathUtil.Euler(-axisInput.Y * PitchRate * dt, turnInput * YawRate * dt, -axisInput.X * RollRate * dt);
        rotation = Quaternion.Normalize(rotation * step);
        transform.rotation = rotation;
        var angles = MathUtil.ToEuler(rotation);
        heading = MathUtil.DeltaAngle(0f, angles.Y);
        pitch = -MathUtil.DeltaAngle(0f, angles.X);
        bank = -MathUtil.DeltaAngle(0f, angles.Z);
    }

    /// <summary>Near the floor the nose comes up, near the ceiling it goes down, harder the deeper the plane is in.</summary>
    private void KeepInBand(float dt)
    {
        float y = transform.position.Y;
        float ground = GroundHeight;
        float depthLow = float.IsFinite(ground) ? (ground + Floor - y) / Floor : 0f;
        float depthHigh = (y - Ceiling) / CeilingMargin;
        if (depthLow > 0f)
        {
            float least = Math.Min(MaxPitch, 10f + (40f * depthLow));
            pitch = MathUtil.MoveTowards(pitch, Math.Max(pitch, least), 120f * dt);
        }
        else if (depthHigh > 0f)
        {
            float most = -Math.Min(MaxPitch, 10f + (40f * depthHigh));
            pitch = MathUtil.MoveTowards(pitch, Math.Min(pitch, most), 120f * dt);
        }

        TurnBackInArea(dt);
        if (!SimpleControl && (depthLow > 0f || depthHigh > 0f))
        {
            transform.rotation = Attitude();
        }
    }

    /// <summary>Near the area's edge the heading swings towards its centre, harder the nearer the edge.</summary>
    private void TurnBackInArea(float dt)
    {
        if (!(AreaHalfSize.X > 0f && AreaHalfSize.Y > 0f))
        {
            return;
        }

        var p = transform.position;
        var offset = new Vector2(p.X, p.Z) - AreaCentre;
        float depth = MathF.Max(MathF.Abs(offset.X) - (AreaHalfSize.X - AreaMargin), MathF.Abs(offset.Y) - (AreaHalfSize.Y - AreaMargin)) / AreaMargin;
        if (depth <= 0f)
        {
            return;
        }

        float home = MathF.Atan2(-offset.X, -offset.Y) * MathUtil.Rad2Deg;
        float off = MathUtil.DeltaAngle(heading, home);
        float rate = TurnRate * Math.Min(2f, depth);
        heading += Math.Clamp(off, -rate * dt, rate * dt);
        if (SimpleControl)
        {
            bank = MathUtil.MoveTowards(bank, Math.Sign(off) * MaxBank * Math.Min(1f, depth), 150f * dt);
        }
        else
        {
            transform.rotation = Attitude();
        }
    }

    private void Move(float dt)
    {
        var from = transform.position;
        if (!IsFinite(from))
        {
            from = lastGood;
        }

        var step = velocity * dt;
        float length = step.Length();
        var to = from + step;
        if (length > 1e-4f && Physics.SphereCast(from, HullRadius, step / length, out var hit, length) && !hit.transform.IsChildOf(transform))
        {
            to = Crash(from, step / length, hit);
        }

        float ground = GroundHeight;
        if (float.IsFinite(ground))
        {
            to.Y = Math.Max(to.Y, ground + (Floor * 0.5f));
        }

        to.Y = Math.Min(to.Y, Ceiling + CeilingMargin);
        if (AreaHalfSize.X > 0f && AreaHalfSize.Y > 0f)
        {
            to.X = Math.Clamp(to.X, AreaCentre.X - AreaHalfSize.X - AreaMargin, AreaCentre.X + AreaHalfSize.X + AreaMargin);
            to.Z = Math.Clamp(to.Z, AreaCentre.Y - AreaHalfSize.Y - AreaMargin, AreaCentre.Y + AreaHalfSize.Y + AreaMargin);
        }

        if (!IsFinite(to))
        {
            to = lastGood;
            velocity = Vector3.Zero;
            CurrentSpeed = 0f;
        }

        lastGood = to;
        transform.position = to;
    }

    /// <summary>
    /// The plane glances off the obstacle: the speed into the surface is lost (and hurts, once a second at
    /// most), and the nose swings to the reflected heading so it flies away instead of grinding along.
    /// </summary>
    private Vector3 Crash(Vector3 from, Vector3 direction, in RaycastHit hit)
    {
        var normal = hit.normal;
        float into = -Vector3.Dot(velocity, normal);
        if (into > 0f)
        {
            velocity += normal * into;
            CurrentSpeed = velocity.Length();
            if (into * CrashDamage >= 1f && Time.time >= nextCrash)
            {
                nextCrash = Time.time + 1f;
                GetComponent<DamageManager>()?.ApplyDamage(into * CrashDamage, null);
            }

            var away = direction - (2f * Vector3.Dot(direction, normal) * normal);
            if (new Vector2(away.X, away.Z).LengthSquared() > 1e-4f)
            {
                heading = MathF.Atan2(away.X, away.Z) * MathUtil.Rad2Deg;
                bank = 0f;
                if (!SimpleControl)
                {
                    transform.rotation = Attitude();
                }
            }
        }

        return from + (direction * Math.Max(0f, hit.distance - 0.05f)) + (normal * 0.3f);
    }

    /// <summary>
    /// A plane that touches another takes the collision's damage, at most once a second; the other plane's own
    /// flight does the same for it. A collision credits no one.
    /// </summary>
    private void CollideWithPlanes()
    {
        var self = GetComponent<DamageManager>();
        if (self is null || self.isDead || Time.time < nextCollision)
        {
            return;
        }

        var at = transform.position;
        var planes = DamageManager.Live;
        for (int i = 0; i < planes.Count; i++)
        {
            var other = planes[i];
            float reach = (self.HitRadius + other.HitRadius) * 0.6f;
            if (other != self && !other.isDead && Vector3.DistanceSquared(other.transform.position, at) < reach * reach)
            {
                nextCollision = Time.time + 1f;
                self.ApplyDamage(CollisionDamage, null);
                return;
            }
        }
    }

    /// <summary>A rigid body on the plane must not fall or drift: the flight model alone moves it.</summary>
    private void HoldBody()
    {
        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.useGravity = false;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }

    private void ReadAttitude()
    {
        var angles = MathUtil.ToEuler(transform.rotation);
        heading = Finite(MathUtil.DeltaAngle(0f, angles.Y));
        pitch = Math.Clamp(Finite(-MathUtil.DeltaAngle(0f, angles.X)), -MaxPitch, MaxPitch);
        bank = 0f;
        attitudeRead = true;
    }

    private Quaternion Attitude() => MathUtil.Euler(-pitch, heading, -bank);

    private static Vector3 Forward(float headingDegrees, float pitchDegrees) =>
        Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(-pitchDegrees, headingDegrees, 0f));

    private static float Axis(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

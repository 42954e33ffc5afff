/*
 * Animates the menu's background scene with small behaviours that keep their own clocks and state.
 * The spawner builds planes and passes their motion to MenuFlyer, which moves them and finally
 * destroys them. The shoot-down and the converter restart their clocks whenever they are enabled,
 * so switching their objects on is what plays them. The jet flight instead keeps its place and
 * speed after the first enable, and the chase camera reads its target's transform in LateUpdate.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Shell;

/// <summary>A gentle breathing bob and sway for a standing model.</summary>
public sealed class MenuIdle : Behaviour
{
    public float bob = 0.035f;
    public float bobRate = 1.6f;
    public float swayDegrees = 4f;
    public float swayRate = 0.35f;

    private Vector3 basePosition;
    private Quaternion baseRotation;
    private float t;

    protected override void Awake()
    {
        // The rest pose is taken once, and Update offsets from it rather than from the current
        // pose, so the motion cannot drift.
        basePosition = transform.localPosition;
        baseRotation = transform.localRotation;
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        // The rates are cycles per second: at 1.6 a bob lasts 0.625 seconds, at 0.35 a sway lasts
        // about 2.9.
        transform.localPosition = basePosition + new Vector3(0f, bob * MathF.Sin(t * bobRate * 2f * MathF.PI), 0f);
        transform.localRotation = baseRotation * MathUtil.Euler(0f, swayDegrees * MathF.Sin(t * swayRate * 2f * MathF.PI), 0f);
    }
}

/// <summary>Flies in a straight line facing its velocity, then removes itself.</summary>
public sealed class MenuFlyer : Behaviour
{
    public Vector3 velocity;
    public float lifetime = 8f;
    public float rollDegrees;

    private float age;

    /// <summary>
    /// The heading is worked out only here, so velocity and rollDegrees must be set before Start
    /// runs.
    /// </summary>
    protected override void Start() =>
        transform.rotation = MathUtil.LookRotation(velocity, Vector3.UnitY) * MathUtil.Euler(0f, 0f, rollDegrees);

    protected override void Update()
    {
        transform.position += velocity * Time.deltaTime;
        age += Time.deltaTime;
        if (age >= lifetime)
        {
            Destroy(gameObject);
        }
    }
}

/// <summary>Sends enemy planes across the sky behind the menu at a steady rhythm.</summary>
public sealed class MenuEnemySpawner : Behaviour
{
    public Mesh? planeMesh;
    public Transform? spawnParent;
    public float interval = 2.6f;
    public float speed = 24f;

    private float next = 0.5f;
    private int count;

    public int spawned => count;

    protected override void Update()
    {
        next -= Time.deltaTime;
        if (next > 0f || planeMesh is null)
        {
            return;
        }

        // Adding instead of assigning carries the overshoot over and keeps the average rhythm: a
        // timer at -0.02 becomes 2.58.
        next += interval;
        count++;
        // The count is already raised, so the first plane gets -1: it starts at x = 70 and flies
        // towards negative x, and the next one mirrors it.
        float side = count % 2 == 0 ? 1f : -1f;
        float y = Engine.Random.Range(13f, 24f);
        float z = Engine.Random.Range(30f, 55f);
        var go = new GameObject("EnemyPlane", spawnParent);
        go.transform.position = new Vector3(-70f * side, y, z);
        go.AddComponent<MeshRenderer>().mesh = planeMesh;
        var flyer = go.AddComponent<MenuFlyer>();
        flyer.velocity = new Vector3(speed * side, Engine.Random.Range(-0.6f, 0.6f), Engine.Random.Range(-2f, 2f));
        flyer.rollDegrees = 8f * side;
        // The crossing runs from 70 on one side to 70 on the other, 140 units, so at speed 24 a
        // plane lives about 5.8 seconds.
        flyer.lifetime = 140f / speed;
    }
}

/// <summary>Two jets dive at the robot, its minigun flashes and they burst into flames and fall.</summary>
public sealed class MenuShootDown : Behaviour
{
    public readonly List<Transform> planes = new();
    public readonly List<ParticleBurst> explosions = new();
    public ParticleBurst? muzzle;
    public Vector3 velocity = new(-9f, -2f, -7f);
    public float shootTime = 1.4f;
    public float fallTime = 2.6f;

    private float t;
    private float flashTimer;
    private bool exploded;
    private Vector3 fallVelocity;

    public bool hasExploded => exploded;

    protected override void OnEnable()
    {
        t = 0f;
        exploded = false;
        // The fall starts with 40 percent of the dive velocity, (-3.6, -0.8, -2.8) by default; it
        // is set again here because Update adds gravity to it.
        fallVelocity = velocity * 0.4f;
        foreach (var p in planes)
        {
            p.gameObject.SetActive(true);
            p.rotation = MathUtil.LookRotation(velocity, Vector3.UnitY);
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        t += dt;
        if (!exploded)
        {
            foreach (var p in planes)
            {
                p.position += velocity * dt;
            }

            flashTimer -= dt;
            if (muzzle is not null && flashTimer <= 0f && t > 0.4f)
            {
                // Assigned rather than added to, so a long frame gives one burst and not a
                // backlog.
                flashTimer = 0.07f;
                muzzle.Emit(muzzle.burstCount);
            }

            if (t >= shootTime)
            {
                exploded = true;
                // Explosions pair with planes by index and stop at the shorter list; a plane
                // without one still falls.
                for (int i = 0; i < explosions.Count && i < planes.Count; i++)
                {
                    explosions[i].transform.position = planes[i].position;
                    explosions[i].Play();
                }
            }

            return;
        }

        // The planes share one fall velocity, so it grows once per frame, outside the loop.
        fallVelocity += new Vector3(0f, -9.8f * dt, 0f);
        foreach (var p in planes)
        {
            p.position += fallVelocity * dt;
            p.rotation *= MathUtil.Euler(0f, 0f, 220f * dt);
        }

        if (t >= shootTime + fallTime)
        {
            foreach (var p in planes)
            {
                p.gameObject.SetActive(false);
            }
        }
    }
}

/// <summary>The transformation: the robot's parts fold in and spin while the jet unfolds out of them.</summary>
public sealed class MenuConverter : Behaviour
{
    public readonly List<Transform> robotParts = new();
    public Transform? jet;
    public ParticleBurst? sparks;
    public float seconds = 1.5f;

    private readonly List<(Vector3 position, Quaternion rotation)> rest = new();
    private float t;

    protected override void Awake()
    {
        // Entries in rest match robotParts by index, so the parts must be listed before Awake; one
        // added later would make Apply index past the end of rest.
        foreach (var p in robotParts)
        {
            rest.Add((p.localPosition, p.localRotation));
        }
    }

    protected override void OnEnable()
    {
        t = 0f;
        sparks?.Play();
        // Poses at time zero straight away: parts at rest and full size, jet at its smallest,
        // without waiting for Update.
        Apply();
    }

    protected override void Update()
    {
        t += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        float k = Math.Clamp(t / seconds, 0f, 1f);
        // Smoothstep, slow at both ends: k = 0.25 gives about 0.16, k = 0.5 gives 0.5.
        float ease = k * k * (3f - (2f * k));
        var core = new Vector3(0f, 1.2f, 0f);
        for (int i = 0; i < robotParts.Count; i++)
        {
            var (position, rotation) = rest[i];
            // Folding is complete once ease reaches about 0.71, while the jet starts growing at
            // 0.3, so the two overlap.
            float fold = Math.Clamp(ease * 1.4f, 0f, 1f);
            robotParts[i].localPosition = Vector3.Lerp(position, core, fold);
            robotParts[i].localRotation = rotation * MathUtil.Euler(fold * 90f, (i % 2 == 0 ? 1f : -1f) * fold * 160f, 0f);
            robotParts[i].localScale = Vector3.One * MathF.Max(0.01f, 1f - fold);
        }

        if (jet is not null)
        {
            // Maps ease 0.3 to 1 onto 0 to 1: at 0.65 the jet is half size, with 35 degrees of
            // pitch and 90 of yaw still to unwind.
            float grow = Math.Clamp((ease - 0.3f) / 0.7f, 0f, 1f);
            jet.localScale = Vector3.One * MathF.Max(0.01f, grow);
            jet.localPosition = core;
            jet.localRotation = MathUtil.Euler(-70f * (1f - grow), 180f * (1f - grow), 0f);
        }
    }
}

/// <summary>The jet takes off from the pad and then circles the city, banking into the turn.</summary>
public sealed class MenuJetFlight : Behaviour
{
    public Vector3 circleCentre = new(0f, 24f, 45f);
    public float radius = 48f;
    public float cruiseSpeed = 26f;
    public float turnRate = 40f;

    private Vector3 start;
    private Vector3 direction;
    private float speed;
    private float roll;
    private bool started;

    public float currentSpeed => speed;

    protected override void Awake()
    {
        // It leaves the pad the way the converter left it facing.
        start = transform.position;
        // The forward vector is flattened before the lift is added, so a level start climbs at
        // about 8.5 degrees.
        direction = Vector3.Normalize(transform.forward with { Y = 0f } + new Vector3(0f, 0.15f, 0f));
    }

    protected override void OnEnable()
    {
        if (!started)
        {
            started = true;
            transform.position = start;
            speed = 2f;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        speed = MathF.Min(cruiseSpeed, speed + (9f * dt));
        var pos = transform.position;

        // Aim at the tangent of the circle, pulled in or out towards its rim, and climb to its height.
        var flat = new Vector3(pos.X - circleCentre.X, 0f, pos.Z - circleCentre.Z);
        float distance = flat.Length();
        // At the centre there is no outward direction, so the X axis stands in and the division by
        // a near-zero distance is avoided.
        var radial = distance > 1e-3f ? flat / distance : Vector3.UnitX;
        var tangent = new Vector3(-radial.Z, 0f, radial.X);
        // The radial factor is positive inside the circle, zero on the rim and negative outside:
        // at distance 24 with radius 48 it pushes outwards by 0.5.
        var desired = Vector3.Normalize(tangent + (radial * ((radius - distance) / radius)));
        // Climb follows the height error: 6 units or more below the centre gives the limit of 0.5,
        // 3.6 or more above gives -0.3.
        desired.Y = Math.Clamp((circleCentre.Y - pos.Y) / 12f, -0.3f, 0.5f);
        desired = Vector3.Normalize(desired);

        float maxTurn = turnRate * MathUtil.Deg2Rad * dt;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(direction, desired), -1f, 1f));
        var previous = direction;
        // Limits the turn to roughly turnRate: in 0.02 seconds 0.8 degrees are allowed, so an 8
        // degree error is blended by 0.1. The first case also keeps a zero angle out of the
        // division.
        direction = angle <= maxTurn ? desired : Vector3.Normalize(Vector3.Lerp(direction, desired, maxTurn / angle));
        float yawDelta = MathF.Atan2(Vector3.Cross(previous, direction).Y, Vector3.Dot(previous, direction));
        // The bank target is 40 degrees per radian per second of yaw: a turn at 40 degrees per
        // second asks for about 28. The floor under dt prevents division by zero on a frame with
        // no elapsed time.
        roll = MathUtil.Lerp(roll, Math.Clamp(-yawDelta / MathF.Max(dt, 1e-4f) * 40f, -50f, 50f), 3f * dt);

        transform.position = pos + (direction * speed * dt);
        transform.rotation = MathUtil.LookRotation(direction, Vector3.UnitY) * MathUtil.Euler(0f, 0f, roll);
    }
}

/// <summary>Follows a target from behind and above, easing towards its place.</summary>
public sealed class MenuChaseCamera : Behaviour
{
    public Transform? target;
    /// <summary>Left of and behind the target, so it flies on the right of the screen, clear of the menu column.</summary>
    public Vector3 offset = new(-3.5f, 3.2f, -11f);
    public float follow = 2.5f;

    /// <summary>How far left of the jet the camera aims, in metres, to push it further right on screen.</summary>
    public float aimSide = 3f;

    protected override void OnEnable()
    {
        // A cut, not a swoop: the shot starts already behind the jet.
        if (target is not null)
        {
            transform.position = Wanted();
            Aim();
        }
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }

        // Exponential easing closes the same share of a gap whatever the frame rate: with follow
        // at 2.5, 0.1 seconds closes about 22 percent, in one frame or two.
        float k = 1f - MathF.Exp(-follow * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, Wanted(), k);
        Aim();
    }

    private Vector3 Wanted()
    {
        // Using the flattened heading keeps the offset from tilting with the target's pitch and
        // roll; a target pointing straight up or down has no heading, hence the identity.
        var flatForward = target!.forward with { Y = 0f };
        var heading = flatForward.LengthSquared() > 1e-6f
            ? MathUtil.LookRotation(flatForward, Vector3.UnitY)
            : Quaternion.Identity;
        return target.position + Vector3.Transform(offset, heading);
    }

    private void Aim()
    {
        var side = target!.right with { Y = 0f };
        // Aims 6 units ahead of the target and aimSide to its left. The camera must already have
        // moved, as the view direction starts from its position.
        var aim = target.position + (target.forward * 6f) - (side * aimSide);
        transform.rotation = MathUtil.LookRotation(aim - transform.position, Vector3.UnitY);
    }
}

using System.Numerics;
using SkyMech.Engine;
using Random = SkyMech.Engine.Random;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// A ground gunner: when the player's robot is within range and in sight it turns to it and shoots at
/// its fire rate. A shot that hits the robot raises <see cref="ConsumePlayerHealth"/> with a damage drawn
/// from [damage, 2 × damage).
/// </summary>
public sealed class NPCAttack : Behaviour
{
    public delegate void ShotEvent();

    /// <summary>A gunner fired.</summary>
    public static event ShotEvent? OnFired;

    public const string AttackingParameter = "Attacking";

    public delegate void ConsumeHealth(float damage);

    /// <summary>Raised for each shot that hits the player's robot.</summary>
    public static event ConsumeHealth? ConsumePlayerHealth;

    /// <summary>
    /// While set, no gunner engages: the game holds fire while its level is not under way (objective still
    /// up, paused). Off by default; whoever sets it clears it when done.
    /// </summary>
    public static bool holdFire;

    /// <summary>Where the last shot that hit the robot came from, for the interface's hit-direction cue.</summary>
    public static Vector3 LastHitFrom { get; private set; }

    /// <summary>How long a shot's tracer stays drawn, in seconds.</summary>
    public const float TracerTime = 0.22f;

    /// <summary>Length and width of a shot's streak, in metres.</summary>
    public const float TracerLength = 5f;
    public const float TracerWidth = 0.12f;

    /// <summary>Colour of the shots' tracers and muzzle flash: hot red, apart from the robot's yellow fire.</summary>
    public static readonly Color TracerColor = new(2f, 0.45f, 0.2f);

    /// <summary>Least damage of one shot; a shot deals up to twice this.</summary>
    public float damage = 5f;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.5f;

    /// <summary>How far the gunner sees and shoots.</summary>
    public float attackRange = 30f;

    /// <summary>Degrees per second the gunner turns towards its target.</summary>
    public float turnSpeed = 240f;

    /// <summary>Shots are only fired once the gunner faces the target within this angle.</summary>
    public float aimTolerance = 10f;

    /// <summary>Dino attackers bite; they have no muzzle flash to manage.</summary>
    public bool isDinoAttack;

    /// <summary>Where shots and sight lines start; the gunner's own position when unset.</summary>
    public Transform? firePoint;

    /// <summary>Shown while the animator's "Attacking" is on; its burst plays on every shot.</summary>
    public GameObject? muzzleFlash;

    /// <summary>The robot; found by the "Player" tag when unset or gone.</summary>
    public Transform? target;

    /// <summary>A gunner looks along its sight line again every this many frames; in between it keeps what it saw.</summary>
    public const int SightInterval = 8;

    private static readonly RaycastHit[] Hits = new RaycastHit[4];
    private static int nextPhase;
    private Vector3 tracerFrom;
    private Vector3 tracerTo;
    private float tracerTimer;
    private static int sharedFrame = -1;
    private static Transform? sharedPlayer;
    private static int sharedAimFrame = -1;
    private static Transform? sharedAimOf;
    private static Vector3 sharedAimPoint;

    private Animator? animator;
    private float fireTimer;
    private bool attacking;
    private bool animatorTold;
    private bool sawTarget;
    private int sightPhase;
    private int lastSightFrame = int.MinValue;
    private Transform? aimOf;
    private Collider? aimCollider;
    private Transform? sightOf;

    /// <summary>Whether the gunner is engaging its target this frame.</summary>
    public bool isAttacking => attacking;

    /// <summary>Shots fired so far.</summary>
    public int shotsFired { get; private set; }

    /// <summary>A shot's damage: uniform in [damage, 2 × damage).</summary>
    public float DrawDamage()
    {
        float drawn = damage + (Random.value * damage);
        float top = 2f * damage;

        // Rounding can land on the excluded top of the range.
        return damage > 0f && drawn >= top ? MathF.BitDecrement(top) : drawn;
    }

    protected override void Awake()
    {
        animator = gameObject.GetComponentInChildren<Animator>(true);

        // Spread the gunners' sight lines over the frames rather than casting them all in the same one.
        sightPhase = nextPhase++ % SightInterval;
    }

    protected override void OnDisable()
    {
        SetAttacking(false);

        // Whoever else touches the animator while this is off (a death sets its flags) is not second-guessed:
        // the next enable writes the flag again.
        animatorTold = false;
    }

    protected override void Update()
    {
        if (!target.IsAlive() || !target!.gameObject.activeInHierarchy)
        {
            target = SharedPlayer();
        }

        bool sees = !holdFire && target is not null && Sees(target);
        SetAttacking(sees);
        if (fireTimer > 0f)
        {
            fireTimer -= Time.deltaTime;
        }

        if (!sees)
        {
            return;
        }

        if (TurnTowards(target!.position) && fireTimer <= 1e-4f)
        {
            Shoot();
            fireTimer = MathF.Max(0f, fireTimer + fireRate);
        }
    }

    protected override void LateUpdate()
    {
        if (tracerTimer > 0f)
        {
            // Every shot shows: a streak from the muzzle to where it struck and a flash at the muzzle.
            tracerTimer -= Time.deltaTime;
            var list = Runtime.Current.DrawList;
            // The round flies from the muzzle to where it struck, so a shot from off to the side shows its way in.
            float along = 1f - (MathF.Max(tracerTimer, 0f) / TracerTime);
            float length = Vector3.Distance(tracerFrom, tracerTo);
            float streak = length > 1e-3f ? MathF.Min(1f, TracerLength / length) : 1f;
            float head = MathF.Min(1f, along * (1f + streak));
            var tip = Vector3.Lerp(tracerFrom, tracerTo, head);
            var end = Vector3.Lerp(tracerFrom, tracerTo, MathF.Max(0f, head - streak));
            list.Streak(tip, end, TracerWidth, TracerColor, TracerColor.WithAlpha(0f));
            if (along < 0.4f)
            {
                list.Sphere(tracerFrom, 0.16f, TracerColor);
            }
        }

        if (isDinoAttack || !muzzleFlash.IsAlive())
        {
            return;
        }

        // The animator's "Attacking" is written only from here (and off at death, which disables this), so the
        // flag itself says what it holds without a lookup by name.
        bool show = attacking;
        if (muzzleFlash!.activeSelf != show)
        {
            muzzleFlash.SetActive(show);
        }
    }

    private Vector3 Eye => firePoint.IsAlive() ? firePoint!.position : transform.position;

    /// <summary>The robot by its tag, looked up once a frame for every gunner that lost its target.</summary>
    /// <summary>Forgets the shared lookups (a new process state).</summary>
    public static void ResetShared()
    {
        nextPhase = 0;
        sharedFrame = -1;
        sharedPlayer = null;
        sharedAimFrame = -1;
        sharedAimOf = null;
    }

    private static Transform? SharedPlayer()
    {
        if (sharedFrame != Time.frameCount || (sharedPlayer is not null && !sharedPlayer.IsAlive()))
        {
            sharedFrame = Time.frameCount;
            sharedPlayer = GameObject.FindWithTag("Player")?.transform;
        }

        return sharedPlayer;
    }

    /// <summary>Where on the target shots go; every gunner aims at the same robot, so it is worked out once a frame.</summary>
    private Vector3 AimPoint(Transform t)
    {
        int frame = Time.frameCount;
        if (frame == sharedAimFrame && ReferenceEquals(t, sharedAimOf))
        {
            return sharedAimPoint;
        }

        if (!ReferenceEquals(aimOf, t) || (aimCollider is not null && !aimCollider.IsAlive()))
        {
            aimOf = t;
            aimCollider = t.gameObject.GetComponentInChildren<Collider>();
        }

        sharedAimFrame = frame;
        sharedAimOf = t;
        sharedAimPoint = aimCollider is not null ? aimCollider.bounds.center : t.position;
        return sharedAimPoint;
    }

    /// <summary>Range is checked every frame; the sight line only on this gunner's frames, or when the target changed.</summary>
    private bool Sees(Transform t)
    {
        var toTarget = AimPoint(t) - Eye;
        if (toTarget.LengthSquared() > attackRange * attackRange)
        {
            lastSightFrame = int.MinValue;
            return false;
        }

        int frame = Time.frameCount;
        if (frame - lastSightFrame >= SightInterval || (frame % SightInterval) == sightPhase || !ReferenceEquals(sightOf, t))
        {
            lastSightFrame = frame;
            sightOf = t;
            sawTarget = CanSee(t);
        }

        return sawTarget;
    }

    private bool CanSee(Transform t)
    {
        var aim = AimPoint(t);
        var toTarget = aim - Eye;
        float distance = toTarget.Length();
        if (distance > attackRange)
        {
            return false;
        }

        if (distance < 1e-4f)
        {
            return true;
        }

        // Anything standing between the gunner and the target blocks the view; its own body does not, or a
        // gunner the robot has walked past could never turn round to it.
        return !FirstHit(Eye, toTarget / distance, distance, out var hit) || BelongsTo(hit.transform, t);
    }

    /// <summary>The first collider on the line that is not part of this gunner.</summary>
    private bool FirstHit(Vector3 from, Vector3 dir, float distance, out RaycastHit hit)
    {
        int n = Physics.RaycastNonAlloc(from, dir, Hits, distance);
        for (int i = 0; i < n; i++)
        {
            if (!BelongsTo(Hits[i].transform, transform))
            {
                hit = Hits[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    private static bool BelongsTo(Transform hit, Transform t) => hit == t || hit.IsChildOf(t);

    /// <summary>Turns about the vertical axis; true once facing the target closely enough to shoot.</summary>
    private bool TurnTowards(Vector3 point)
    {
        var flat = point - transform.position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-8f)
        {
            return true;
        }

        var wanted = MathUtil.LookRotation(Vector3.Normalize(flat));
        transform.rotation = MathUtil.RotateTowards(transform.rotation, wanted, turnSpeed * Time.deltaTime);
        return MathUtil.Angle(transform.rotation, wanted) <= aimTolerance;
    }

    private void Shoot()
    {
        shotsFired++;
        var dir = AimPoint(target!) - Eye;
        tracerFrom = Eye;
        tracerTo = Eye + (dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) * attackRange : Vector3.Zero);
        tracerTimer = TracerTime;
        if (dir.LengthSquared() > 1e-8f && FirstHit(Eye, Vector3.Normalize(dir), attackRange, out var hit))
        {
            tracerTo = hit.point;
            float drawn = DrawDamage();
            if (hit.gameObject.CompareTag("Player") && hit.gameObject.GetComponentInParent<IPlayerRobot>() is not null)
            {
                LastHitFrom = Eye;
                ConsumePlayerHealth?.Invoke(drawn);
            }
        }

        if (!isDinoAttack && muzzleFlash.IsAlive() && muzzleFlash!.GetComponent<ParticleBurst>() is { } burst)
        {
            burst.Play();
        }

        OnFired?.Invoke();
    }

    private void SetAttacking(bool value)
    {
        bool changed = value != attacking || !animatorTold;
        attacking = value;
        if (changed && animator.IsAlive())
        {
            animator!.SetBool(AttackingParameter, value);
            animatorTold = true;
        }
    }
}

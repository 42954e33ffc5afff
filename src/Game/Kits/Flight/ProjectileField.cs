/*
 * Launch adds shots to the packed front of one array, and Update runs Advance on each, then Draw
 * submits those still flying. Advance steers a homing shot, sweeps its whole step through FindHit
 * before moving it, and hands a hit to Impact, so a fast shot cannot skip over a target between
 * frames. Slots below count are live and removal moves the last shot into the gap, so an index
 * does not identify a shot from one frame to the next. The particle emitters made in Awake are
 * shared too: each is moved to the spot, then told to emit.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// Every plane's shots in flight, one pool for the scene: they move, steer, hit and are drawn from one
/// array, so a sky full of fire costs no objects and allocates nothing. Shots hit planes, ground
/// characters, the scenery and the ground; bullets deal their damage, rockets burst into an
/// <see cref="Explosion"/>.
/// </summary>
public sealed class ProjectileField : Behaviour
{
    /// <summary>Hit radius of a ground character around its chest.</summary>
    public const float CharacterRadius = 0.9f;

    private const int BlastParticles = 48;

    private static readonly Vector3 TracerHead = new(0.45f);
    private static readonly Color RocketSmoke = new(0.8f, 0.8f, 0.8f, 0.55f);

    /// <summary>
    /// Cached together with the runtime it was found under, because a static outlives a runtime and
    /// a field from an earlier one must not be handed out.
    /// </summary>
    private static ProjectileField? current;
    private static Runtime? currentRuntime;

    private Shot[] shots = new Shot[128];
    private int count;
    private ParticleBurst? sparks;
    private ParticleBurst? smallBlasts;
    private ParticleBurst? bigBlasts;
    private int impacts;

    /// <summary>The scene's field, made on first use.</summary>
    public static ProjectileField Current
    {
        get
        {
            if (current.IsAlive() && ReferenceEquals(currentRuntime, Runtime.Current))
            {
                return current!;
            }

            current = FindObjectOfType<ProjectileField>() ?? new GameObject("Projectiles").AddComponent<ProjectileField>();
            currentRuntime = Runtime.Current;
            return current;
        }
    }

    /// <summary>Shots in flight.</summary>
    public int Count => count;

    /// <summary>
    /// A view of the pool itself, not a copy: a Launch that grows the array leaves an older span on
    /// the old one, and Update reorders the slots. Read it at once and don't keep it.
    /// </summary>
    public ReadOnlySpan<Shot> Shots => shots.AsSpan(0, count);

    public void Launch(WeaponLauncher weapon, Vector3 origin, Vector3 direction, Vector3 carrierVelocity, GameObject owner, Transform? target)
    {
        // The finite checks are needed beside the length test, since a comparison with NaN is
        // false and would let it through. A near-zero direction has no heading to normalise.
        if (!IsFinite(origin) || !IsFinite(direction) || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        if (count == shots.Length)
        {
            Array.Resize(ref shots, shots.Length * 2);
        }

        // A shot leaves at the carrier's speed plus its own, so a fast jet never outruns its bullets.
        var dir = Vector3.Normalize(direction);
        // Only the part of the carrier's velocity along the shot counts, and never a negative
        // part. With a carrier at 100 and a projectile speed of 300, a shot straight ahead flies
        // at 400, one 60 degrees off at 350, and one fired backwards at 300.
        float carried = Math.Max(0f, Vector3.Dot(IsFinite(carrierVelocity) ? carrierVelocity : Vector3.Zero, dir));
        shots[count++] = new Shot
        {
            Position = origin,
            Velocity = dir * (weapon.ProjectileSpeed + carried),
            Age = 0f,
            Lifetime = weapon.Lifetime,
            Damage = weapon.Damage,
            Radius = weapon.ExplosionRadius,
            Homing = weapon.Homing,
            Color = weapon.Color,
            Owner = owner,
            Target = target,
        };
    }

    /// <summary>Removes every shot (a scene reset).</summary>
    public void Clear()
    {
        // Wiping the used slots also drops their Owner and Target references; the array keeps its
        // grown size for reuse.
        Array.Clear(shots, 0, count);
        count = 0;
    }

    protected override void Awake()
    {
        sparks = gameObject.AddComponent<ParticleBurst>().Sparks(0.7f);
        sparks.playOnAwake = false;
        sparks.burstCount = 0;
        sparks.maxParticles = 256;
        smallBlasts = Blasts("SmallBlasts", 1f);
        bigBlasts = Blasts("BigBlasts", 2f);
    }

    /// <summary>A fireball at a point, from the shared blast pools (scale 1.5 and up takes the big one).</summary>
    public void ShowBlast(Vector3 at, float scale)
    {
        // Both pools are null until Awake has run, and a blast asked for before then is dropped.
        var burst = scale >= 1.5f ? bigBlasts : smallBlasts;
        if (burst is null)
        {
            return;
        }

        burst.transform.position = at;
        burst.Emit(BlastParticles);
    }

    private ParticleBurst Blasts(string name, float scale)
    {
        var go = new GameObject(name, transform);
        var burst = go.AddComponent<ParticleBurst>().Explosion(scale);
        burst.playOnAwake = false;
        burst.burstCount = 0;
        // Room for twelve full blasts at once: 12 * 48 = 576 particles.
        burst.maxParticles = BlastParticles * 12;
        return burst;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // With time stopped nothing ages or moves, but the shots are still submitted for drawing.
        if (dt <= 0f)
        {
            Draw();
            return;
        }

        for (int i = 0; i < count;)
        {
            if (Advance(ref shots[i], dt))
            {
                i++;
            }
            else
            {
                // The last shot fills the gap and i stays put, so the moved shot still gets its
                // turn this frame. With 5 shots and slot 1 spent, shot 4 moves to slot 1, count
                // becomes 4 and slot 4 is cleared to release its references.
                shots[i] = shots[--count];
                shots[count] = default;
            }
        }

        Draw();
    }

    /// <summary>Moves one shot a frame; false when it is spent.</summary>
    private bool Advance(ref Shot shot, float dt)
    {
        shot.Age += dt;
        if (shot.Homing > 0f && shot.Target.IsAlive() && shot.Target!.gameObject.activeInHierarchy)
        {
            Steer(ref shot, dt);
        }

        var step = shot.Velocity * dt;
        float length = step.Length();
        // Too short a step to give a direction, so the hit test is skipped and age alone decides.
        if (length < 1e-6f)
        {
            return shot.Age < shot.Lifetime;
        }

        var dir = step / length;
        // Tested before the lifetime, so a shot that reaches something in its last frame still
        // counts as a hit.
        if (FindHit(shot, dir, length, out var hit))
        {
            Impact(shot, hit);
            return false;
        }

        shot.Position += step;
        if (shot.Age >= shot.Lifetime)
        {
            // Rockets burst at the end of their flight instead of vanishing.
            if (shot.Radius > 0f)
            {
                Explosion.Spawn(shot.Position, shot.Radius, shot.Damage, shot.Owner);
            }

            return false;
        }

        return true;
    }

    private static void Steer(ref Shot shot, float dt)
    {
        float speed = shot.Velocity.Length();
        var to = shot.Target!.position - shot.Position;
        if (speed < 1e-4f || to.LengthSquared() < 1e-4f)
        {
            return;
        }

        var from = shot.Velocity / speed;
        var wanted = Vector3.Normalize(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, wanted), -1f, 1f));
        // Homing is a turn rate in degrees per second, made into this frame's limit in radians. At
        // 90 and a dt of 0.02 the limit is 1.8 degrees: a target 10 degrees off is approached by
        // 1.8, one 1 degree off is faced exactly. Speed is unchanged either way.
        float most = shot.Homing * MathUtil.Deg2Rad * dt;
        if (angle <= most)
        {
            shot.Velocity = wanted * speed;
            return;
        }

        // Only targets ahead are chased: a rocket that overshot flies on rather than looping back.
        if (angle > MathF.PI * 0.5f)
        {
            return;
        }

        var axis = Vector3.Cross(from, wanted);
        if (axis.LengthSquared() < 1e-10f)
        {
            return;
        }

        shot.Velocity = Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), most)) * speed;
    }

    private static bool FindHit(in Shot shot, Vector3 dir, float length, out Hit hit)
    {
        hit = default;
        // The reach shrinks to the nearest hit so far, and each later test searches only within
        // it. On a step of 5, a plane at 3 rules out a character at 4, but a wall at 2 replaces
        // the plane.
        float best = length;
        var planes = DamageManager.Live;
        for (int i = 0; i < planes.Count; i++)
        {
            var plane = planes[i];
            if (plane.isDead || plane.gameObject == shot.Owner)
            {
                continue;
            }

            if (SegmentSphere(shot.Position, dir, best, plane.transform.position, plane.HitRadius, out float t))
            {
                best = t;
                hit = new Hit { Distance = t, Plane = plane };
            }
        }

        var characters = CharacterDamage.Live;
        for (int i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            if (character.isDead || character.gameObject == shot.Owner)
            {
                continue;
            }

            // The sphere is centred 1.2 above the character's position, so it spans heights 0.3 to
            // 2.1.
            var chest = character.transform.position + new Vector3(0f, 1.2f, 0f);
            if (SegmentSphere(shot.Position, dir, best, chest, CharacterRadius, out float t))
            {
                best = t;
                hit = new Hit { Distance = t, Character = character };
            }
        }

        if (Physics.Raycast(shot.Position, dir, out var rayHit, best) && !OwnedBy(rayHit.transform, shot.Owner))
        {
            best = rayHit.distance;
            hit = new Hit { Distance = best, Normal = rayHit.normal, Scenery = true };
        }

        if (Physics.RaycastGround(shot.Position, dir, out var groundPoint, best))
        {
            best = Vector3.Distance(shot.Position, groundPoint);
            hit = new Hit { Distance = best, Normal = Vector3.UnitY, Scenery = true };
        }

        // Scenery has its own flag because a wall or ground hit leaves both Plane and Character
        // null.
        if (hit.Plane is null && hit.Character is null && !hit.Scenery)
        {
            return false;
        }

        hit.Point = shot.Position + (dir * hit.Distance);
        return true;
    }

    private void Impact(in Shot shot, in Hit hit)
    {
        // A rocket's damage goes to the explosion alone; returning here keeps a direct hit from
        // being charged twice.
        if (shot.Radius > 0f)
        {
            Explosion.Spawn(hit.Point, shot.Radius, shot.Damage, shot.Owner);
            return;
        }

        if (hit.Plane is not null)
        {
            hit.Plane.ApplyDamage(shot.Damage, shot.Owner);
        }
        else if (hit.Character is not null)
        {
            // The shot can outlive whoever fired it, so a dead owner is passed as null.
            hit.Character.ApplyDamage(shot.Damage, Vector3.Zero, Vector3.Zero, shot.Owner.IsAlive() ? shot.Owner!.transform : null, true, false);
        }

        // A spark for every other impact reads as a stream of hits and keeps the particle count down.
        if (sparks is not null && (impacts++ & 1) == 0)
        {
            // The sparks sit on the field's own object, so this moves the field and the blast
            // emitters under it. Shots keep their own positions, and ShowBlast places its emitter
            // before each use.
            sparks.transform.position = hit.Point;
            sparks.Emit(6);
        }
    }

    private void Draw()
    {
        var list = Runtime.Current.DrawList;
        for (int i = 0; i < count; i++)
        {
            ref readonly var shot = ref shots[i];
            float speed = shot.Velocity.Length();
            if (speed < 1e-4f)
            {
                continue;
            }

            // Despite its name this points along the flight; subtracting it gives points behind
            // the shot.
            var back = shot.Velocity / speed;
            if (shot.Radius > 0f)
            {
                // Rocket: a pale body, its motor's flame and a fading smoke line.
                var tail = shot.Position - (back * 1.1f);
                list.Streak(shot.Position, tail, 0.18f, shot.Color, shot.Color);
                // The flame's radius alternates between 0.22 and 0.30 each frame, with
                // neighbouring slots out of step.
                list.Sphere(tail, 0.22f + (0.08f * ((Time.frameCount + i) & 1)), new Color(1f, 0.6f, 0.15f));
                // The smoke lengthens by 40 per second of age and reaches its full 9 after 0.225
                // seconds.
                list.Streak(tail, tail - (back * Math.Min(9f, shot.Age * 40f)), 0.45f, RocketSmoke, RocketSmoke.WithAlpha(0f));
            }
            else
            {
                // Tracer: a glowing round at the head of a streak a few metres long.
                list.Streak(shot.Position, shot.Position - (back * Math.Min(10f, (shot.Age * speed) + 0.5f)), 0.14f, shot.Color, shot.Color.WithAlpha(0f));
                list.Cube(shot.Position, TracerHead, shot.Color);
            }
        }
    }

    private static bool OwnedBy(Transform hit, GameObject? owner) => owner.IsAlive() && hit.IsChildOf(owner!.transform);

    /// <summary>Distance along a ray (unit direction) to where it enters a sphere, within <paramref name="max"/>.</summary>
    internal static bool SegmentSphere(Vector3 origin, Vector3 dir, float max, Vector3 center, float radius, out float t)
    {
        t = 0f;
        // Solves t² + 2bt + c = 0 for the entry point, which holds only for a unit direction. From
        // 10 in front of the centre with radius 2: c = 96, b = -10, disc = 4, so t = 8. A start
        // inside the sphere hits at 0, and a positive b from outside means it is moving away.
        var m = origin - center;
        float c = m.LengthSquared() - (radius * radius);
        if (c <= 0f)
        {
            return true;
        }

        float b = Vector3.Dot(m, dir);
        if (b > 0f)
        {
            return false;
        }

        float disc = (b * b) - c;
        if (disc < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(disc);
        return t <= max;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>One shot in flight.</summary>
    public struct Shot
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Damage;
        /// <summary>
        /// Above zero marks a rocket, which bursts on impact or at the end of its life; zero marks
        /// a bullet. Drawing follows the same test.
        /// </summary>
        public float Radius;
        public float Homing;
        public Color Color;
        public GameObject? Owner;
        public Transform? Target;
    }

    /// <summary>
    /// Each nearer candidate replaces the whole struct, so at most one of Plane, Character and
    /// Scenery is set. Point is filled in once the nearest is known.
    /// </summary>
    private struct Hit
    {
        public float Distance;
        public Vector3 Point;
        public Vector3 Normal;
        public DamageManager? Plane;
        public CharacterDamage? Character;
        public bool Scenery;
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// A blast that hurts everything within its radius once, as it goes off: planes take its damage, ground
/// characters the rocket blow, loose bodies are thrown up and out. The player's blasts carry the rewarded
/// bonuses, and the ground kills they make are the robot's. The fireball is drawn from the scene's shared
/// pool, so a blast makes no object and allocates nothing.
/// </summary>
public sealed class Explosion : Behaviour
{
    /// <summary>What a blast does to a ground character before any bonus.</summary>
    public const float GroundDamage = 2000f;

    /// <summary>How much the blast centre is lowered for the push, so bodies are lifted as well as thrown.</summary>
    public const float UpwardsModifier = 3f;

    private static readonly Collider[] Overlaps = new Collider[64];
    private static readonly List<Rigidbody> Pushed = new();

    public float Radius = 8f;

    public float Damage = 60f;

    /// <summary>Impulse given to a body at the centre, fading to nothing at the edge.</summary>
    public float Force = 12f;

    /// <summary>Who set it off; credited with the kills. Never hurt by its own blast.</summary>
    public GameObject? Owner;

    private bool exploded;

    public delegate void BlastEvent(Vector3 at);

    /// <summary>A blast went off (its bang).</summary>
    public static event BlastEvent? OnBlast;

    /// <summary>What the game adds to the player's blasts; without rules they carry no bonus.</summary>
    public static IBlastRules? Rules { get; set; }

    /// <summary>A blast at a point, set off at once, with its fireball; no object is made for it.</summary>
    public static void Spawn(Vector3 at, float radius, float damage, GameObject? owner, float force = 12f)
    {
        if (!float.IsFinite(at.X + at.Y + at.Z) || !(radius > 0f) || !float.IsFinite(radius))
        {
            return;
        }

        bool players = IsPlayers(owner);
        var rules = Rules;
        HurtPlanes(at, radius, players ? damage + (rules?.PlaneDamageBonus ?? 0f) : damage, owner);
        HurtCharacters(at, radius, players ? GroundDamage + (rules?.GroundDamageBonus ?? 0f) : damage, players, owner);
        Push(at, radius, force);
        Effect(at, Math.Clamp(radius / 6f, 0.5f, 3f));
    }

    /// <summary>Only the fireball and the bang: a plane's end, a wreck's crash.</summary>
    public static void Effect(Vector3 at, float scale)
    {
        if (float.IsFinite(at.X + at.Y + at.Z))
        {
            ProjectileField.Current.ShowBlast(at, scale);
            OnBlast?.Invoke(at);
        }
    }

    /// <summary>Goes off, once, where it stands.</summary>
    public void Explode()
    {
        if (exploded)
        {
            return;
        }

        exploded = true;
        Spawn(transform.position, Radius, Damage, Owner, Force);
        Destroy(gameObject);
    }

    protected override void Start() => Explode();

    /// <summary>The jet (or a shooter carrying it) is the player's: the same test as the kill count.</summary>
    public static bool IsPlayers(GameObject? owner) =>
        owner.IsAlive() && owner!.GetComponentInChildren<PlayerController>(includeInactive: true) is not null;

    private static void HurtPlanes(Vector3 center, float radius, float damage, GameObject? owner)
    {
        // Walk back: a plane that dies leaves the list.
        var planes = DamageManager.Live;
        for (int i = planes.Count - 1; i >= 0; i--)
        {
            if (i >= planes.Count)
            {
                continue;
            }

            var plane = planes[i];
            if (plane.gameObject != owner && Vector3.Distance(plane.transform.position, center) <= radius + plane.HitRadius)
            {
                plane.ApplyDamage(damage, owner);
            }
        }
    }

    private static void HurtCharacters(Vector3 center, float radius, float damage, bool players, GameObject? owner)
    {
        var robot = Rules?.PlayerRobot;
        var attacker = players && robot.IsAlive() ? robot!.transform : owner.IsAlive() ? owner!.transform : null;
        var characters = CharacterDamage.Live;
        for (int i = characters.Count - 1; i >= 0; i--)
        {
            if (i >= characters.Count)
            {
                continue;
            }

            var character = characters[i];
            if (!character.isDead && Vector3.Distance(character.transform.position, center) <= radius)
            {
                character.ApplyDamage(damage, Vector3.Zero, Vector3.Zero, attacker, true, false);
            }
        }
    }

    private static void Push(Vector3 center, float radius, float force)
    {
        int n = Physics.OverlapSphereNonAlloc(center, radius, Overlaps);
        var from = center - new Vector3(0f, UpwardsModifier, 0f);
        Pushed.Clear();
        for (int i = 0; i < n; i++)
        {
            var body = Overlaps[i].attachedRigidbody;
            Overlaps[i] = null!;
            if (body is null || body.isKinematic || Pushed.Contains(body))
            {
                continue;
            }

            Pushed.Add(body);
            var away = body.transform.position - from;
            float distance = away.Length();
            if (distance < 1e-4f)
            {
                continue;
            }

            float falloff = 1f - Math.Clamp(Vector3.Distance(body.transform.position, center) / radius, 0f, 1f);
            body.AddForce(away / distance * (force * falloff), ForceMode.Impulse);
        }

        Pushed.Clear();
    }
}

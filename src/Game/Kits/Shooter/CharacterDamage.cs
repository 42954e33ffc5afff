using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Shooter;

/// <summary>
/// Hit points of a ground enemy. At zero the character dies once: untagged, counted as a kill, its
/// animator put to rest and its corpse left in its place. Characters with a full ragdoll fall
/// instead, and that fall is not counted.
/// </summary>
public sealed class CharacterDamage : Behaviour
{
    public delegate void FallEvent();

    /// <summary>A character died and falls as a ragdoll.</summary>
    public static event FallEvent? OnFallen;

    public delegate void EnemyDied();

    /// <summary>Raised once for each ground enemy that dies through the counted death steps.</summary>
    public static event EnemyDied? EnemyKilled;

    public float hitPoints = 100f;

    /// <summary>The corpse template put in the character's place.</summary>
    public GameObject? deadReplacement;

    /// <summary>Ragdoll bodies; with more than one the character dies through the ragdoll path.</summary>
    public Rigidbody[] ragdollBodies = Array.Empty<Rigidbody>();

    private static readonly List<CharacterDamage> live = new();

    /// <summary>Seconds an enemy glows after a hit, so the player sees the shot land.</summary>
    public const float HitFlashTime = 0.1f;

    /// <summary>The glow of a hit: the body's colours lifted towards white-hot.</summary>
    public static readonly Color HitFlashColor = new(2.6f, 1.7f, 1.4f);

    private MeshRenderer? body;
    private Color bodyColor = Color.white;
    private float flash;

    private bool dead;

    public bool isDead => dead;

    /// <summary>The characters in play (enabled and not yet dead), for markers and radars; no search needed.</summary>
    public static IReadOnlyList<CharacterDamage> Live => live;

    protected override void OnEnable()
    {
        if (!dead && !live.Contains(this))
        {
            live.Add(this);
        }
    }

    protected override void OnDisable() => live.Remove(this);

    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion, Rigidbody? hitBody = null, float bodyForce = 0f)
    {
        if (dead || float.IsNaN(damage))
        {
            return;
        }

        hitPoints -= damage;
        Flash(HitFlashTime);
        if (hitPoints <= 0f)
        {
            Die(attackDir, hitBody, bodyForce);
        }
    }

    protected override void Update()
    {
        if (flash > 0f)
        {
            flash -= Time.deltaTime;
            if (flash <= 0f)
            {
                Flash(0f);
            }
        }
    }

    private void Flash(float seconds)
    {
        body ??= GetComponent<MeshRenderer>();
        if (body is null)
        {
            return;
        }

        if (flash <= 0f && seconds > 0f)
        {
            bodyColor = body.color;
        }

        flash = seconds;
        body.color = seconds > 0f ? HitFlashColor : bodyColor;
    }

    private void Die(Vector3 attackDir, Rigidbody? hitBody, float bodyForce)
    {
        dead = true;
        Flash(0f);

        // A death that reads from afar: a burst of fire and bits of kit at the chest as the body drops.
        var chest = transform.position + new Vector3(0f, 1.1f, 0f);
        ParticlePresets.Spawn(chest, Quaternion.Identity, static p => p.Explosion(0.45f), "EnemyDeathBurst");
        ParticlePresets.Spawn(chest, Quaternion.Identity, static p => p.Debris(0.6f), "EnemyDebris");
        live.Remove(this);
        if (RagdollBodyCount() > 1)
        {
            FallAsRagdoll(attackDir, hitBody, bodyForce);
            return;
        }

        gameObject.tag = "Untagged";
        EnemyKilled?.Invoke();

        // Dead is dead, with or without a corpse to stand in: no more shots from this body.
        foreach (var attack in gameObject.GetComponentsInChildren<NPCAttack>(true))
        {
            attack.enabled = false;
        }

        var animator = gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null)
        {
            animator.SetBool("Attacking", false);
            animator.SetBool("Run", false);
            animator.SetBool("Idle", true);
        }

        if (deadReplacement.IsAlive())
        {
            var corpse = Instantiate(deadReplacement!, transform.position, transform.rotation);
            if (corpse.transform.childCount > 0)
            {
                corpse.transform.GetChild(0).gameObject.SetActive(true);
            }

            // The corpse stands in for the character from here on.
            Destroy(gameObject);
        }
    }

    private void FallAsRagdoll(Vector3 attackDir, Rigidbody? hitBody, float bodyForce)
    {
        OnFallen?.Invoke();
        foreach (var attack in gameObject.GetComponentsInChildren<NPCAttack>(true))
        {
            attack.enabled = false;
        }

        var animator = gameObject.GetComponentInChildren<Animator>(true);
        if (animator is not null)
        {
            animator.enabled = false;
        }

        foreach (var body in ragdollBodies)
        {
            if (body.IsAlive())
            {
                body.isKinematic = false;
                body.useGravity = true;
            }
        }

        if (hitBody.IsAlive() && bodyForce != 0f && attackDir != Vector3.Zero)
        {
            hitBody!.AddForce(Vector3.Normalize(attackDir) * bodyForce, ForceMode.Impulse);
        }
    }

    private int RagdollBodyCount()
    {
        int n = 0;
        foreach (var body in ragdollBodies)
        {
            if (body.IsAlive())
            {
                n++;
            }
        }

        return n;
    }
}

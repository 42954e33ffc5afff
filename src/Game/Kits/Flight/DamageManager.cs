using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Jet;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// Hit points of a plane. Each hit subtracts its damage; the player's jet has the hub's health bar follow
/// every hit. At zero or below the plane dies once: the failure reason becomes "destroyed", its death hook
/// hears who killed it, and its wreck takes its place.
/// </summary>
public sealed class DamageManager : Behaviour
{
    public float HP = 100f;
    public float HPmax = 100f;

    /// <summary>The wreck template put where the plane was when it dies.</summary>
    public GameObject? wreck;

    /// <summary>Share of full hit points under which a damaged plane trails smoke (0: never).</summary>
    public float SmokeBelow = 0.5f;

    /// <summary>How close a shot must pass to hit the plane.</summary>
    public float HitRadius = 2.2f;

    private static readonly List<DamageManager> live = new();

    public delegate void PlaneEvent(DamageManager plane);

    /// <summary>The player's jet took a hit (the hub's health bar follows it).</summary>
    public static event PlaneEvent? OnPlayerJetHit;

    /// <summary>A plane, the player's jet or an enemy, is shot down; raised before its death hook runs.</summary>
    public static event PlaneEvent? OnShotDown;

    private bool dead;
    private ParticleBurst? damageSmoke;

    public bool isDead => dead;

    /// <summary>The planes in play (enabled and not yet shot down), for shots, blasts and indicators; no search needed.</summary>
    public static IReadOnlyList<DamageManager> Live => live;

    /// <summary>The last one to hit the plane, if known.</summary>
    public GameObject? LastAttacker { get; private set; }

    protected override void OnEnable()
    {
        if (!dead && !live.Contains(this))
        {
            live.Add(this);
        }
    }

    protected override void OnDisable() => live.Remove(this);

    /// <summary>Forgets the planes of an earlier runtime (a new headless host).</summary>
    internal static void ResetLive() => live.Clear();

    /// <summary>One hit on the plane, dealt by <paramref name="killer"/> (the shooter, if known).</summary>
    public void ApplyDamage(float damage, GameObject? killer)
    {
        // A dead plane is only waiting for its removal; a NaN or negative hit is no hit at all.
        if (dead || float.IsNaN(damage) || damage < 0f)
        {
            return;
        }

        HP -= damage;
        if (killer.IsAlive())
        {
            LastAttacker = killer;
        }

        if (GetComponent<PlayerController>() is not null)
        {
            OnPlayerJetHit?.Invoke(this);
        }

        if (HP <= 0f)
        {
            Die(killer);
        }
        else if (HP < HPmax * SmokeBelow && damageSmoke is null)
        {
            damageSmoke = new GameObject("DamageSmoke", transform).AddComponent<ParticleBurst>().SmokeTrail(1.2f);
            damageSmoke.transform.localPosition = new Vector3(0f, 0.2f, -1.6f);
            damageSmoke.startColor = new Color(0.3f, 0.3f, 0.3f, 0.8f);
            damageSmoke.Play();
        }
    }

    private void Die(GameObject? killer)
    {
        dead = true;
        live.Remove(this);

        OnShotDown?.Invoke(this);
        GetComponent<FlightOnDead>()?.OnDead(killer.IsAlive() ? killer : null);
        Explosion.Effect(transform.position, 1.4f);
        if (wreck.IsAlive())
        {
            var left = Instantiate(wreck!, transform.position, transform.rotation);
            left.GetComponent<PlaneWreck>()?.Launch(GetComponent<FlightSystem>()?.Velocity ?? Vector3.Zero);
        }

        Destroy(gameObject);
    }
}

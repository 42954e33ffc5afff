using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Kits.Tween;

namespace SkyMech.Game.Gameplay.Weapons;

/// <summary>
/// A homing rocket. Its flight animation calls <see cref="fireRocket"/> (pick the target) and
/// <see cref="onCompletePart1"/> (home in within 1 s); the first solid thing it touches sets it off.
/// Impact is sensed by a trigger collider, so the rocket needs no dynamic body.
/// </summary>
public sealed class HomingMissile_Launcher : Behaviour
{
    public const float HomingTime = 1f;
    public const float RemoveAfter = 5f;

    /// <summary>A rocket that never meets anything goes after this long.</summary>
    public const float MaxLifetime = 12f;

    public delegate void RocketHit(GameObject enemy, HomingMissile_Launcher rocket);

    /// <summary>Raised when the rocket strikes an enemy.</summary>
    public static event RocketHit? RocketFired;

    public GameObject[] enemiesInScene = Array.Empty<GameObject>();
    public GameObject? rocketLauncher;
    public GameObject? noTarget;
    public GameObject? target;
    public GameObject? closestTarget;
    public GameObject? temp;

    /// <summary>Distance per frame in the straight-flight mode.</summary>
    public float velocity = 1f;

    public bool followTarget;

    /// <summary>Explosion template; a burst when the scene gives none.</summary>
    public GameObject? explosion;

    private bool exploded;

    public bool hasExploded => exploded;

    /// <summary>Removes the rocket at once (the hub does it on a hit).</summary>
    public void DestroyGameobject() => Destroy(gameObject);

    /// <summary>Animation event: choose the enemy nearest to the launcher, or the distraction point.</summary>
    public void fireRocket()
    {
        var from = rocketLauncher.IsAlive() ? rocketLauncher!.transform.position : transform.position;
        temp = null;
        float best = float.PositiveInfinity;
        foreach (var enemy in enemiesInScene)
        {
            // Enemies killed since launch are gone or untagged; skip them rather than chase a corpse.
            if (!enemy.IsAlive() || !enemy.activeInHierarchy || !enemy.CompareTag(WeaponTags.Enemy))
            {
                continue;
            }

            float d = Vector3.DistanceSquared(enemy.transform.position, from);
            if (d < best)
            {
                best = d;
                temp = enemy;
            }
        }

        closestTarget = temp ?? (noTarget.IsAlive() ? noTarget : null);
    }

    /// <summary>Animation event: face the chosen target and move onto it within a second.</summary>
    public void onCompletePart1()
    {
        if (exploded)
        {
            return;
        }

        if (!closestTarget.IsAlive())
        {
            fireRocket();
        }

        var goal = closestTarget.IsAlive() ? AimPoint(closestTarget!) : transform.position + (transform.forward * 40f);
        Face(goal);
        Tweener.MoveTo(gameObject, goal, HomingTime, EaseType.Linear, OnArrived);
    }

    protected override void Awake()
    {
        enemiesInScene = GameObject.FindGameObjectsWithTag(WeaponTags.Enemy);
        rocketLauncher = GameObject.FindWithTag(WeaponTags.Launcher);
        noTarget = GameObject.FindWithTag(WeaponTags.RocketDistraction);
        target = GameObject.FindWithTag(WeaponTags.Target);
    }

    protected override void Start() => Destroy(gameObject, MaxLifetime);

    protected override void LateUpdate()
    {
        if (!followTarget || exploded || !target.IsAlive())
        {
            return;
        }

        Face(target!.transform.position);
        transform.position += transform.forward * velocity;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Hit zones are triggers and handle rockets themselves; the robot and its launcher are not targets.
        if (exploded || other.isTrigger || WeaponTags.IsOnPlayer(other.gameObject) || other.CompareTag("Rocket"))
        {
            return;
        }

        Impact(other.gameObject);
    }

    private void OnArrived()
    {
        // Arrived without touching anything (a distraction point, or a target that moved): blow up here.
        if (!exploded && this.IsAlive())
        {
            Impact(null);
        }
    }

    private void Impact(GameObject? struck)
    {
        exploded = true;
        followTarget = false;
        Tweener.Stop(gameObject);
        if (struck is not null && WeaponTags.SelfOrParent(struck, WeaponTags.Enemy) is { } enemy)
        {
            RocketFired?.Invoke(enemy, this);
        }

        if (!this.IsAlive())
        {
            // The hub removed the rocket on the hit; the blast still shows where it struck.
            SpawnExplosion();
            return;
        }

        SpawnExplosion();
        GetComponent<AudioSource>()?.Play();
        foreach (var mesh in gameObject.GetComponentsInChildren<MeshRenderer>())
        {
            mesh.enabled = false;
        }

        if (transform.childCount > 0)
        {
            transform.GetChild(0).gameObject.SetActive(false);
        }

        Destroy(gameObject, RemoveAfter);
    }

    private void SpawnExplosion()
    {
        if (explosion.IsAlive())
        {
            Destroy(Instantiate(explosion!, transform.position, transform.rotation), RemoveAfter);
            return;
        }

        ParticlePresets.Spawn(transform.position, transform.rotation, static p => p.Explosion(1.2f), "RocketExplosion");
    }

    private void Face(Vector3 point)
    {
        var d = point - transform.position;
        if (d.LengthSquared() > 1e-6f)
        {
            transform.rotation = MathUtil.LookRotation(Vector3.Normalize(d));
        }
    }

    /// <summary>The middle of the target's body rather than its feet, so the rocket flies into it.</summary>
    private static Vector3 AimPoint(GameObject go)
    {
        var c = go.GetComponentInChildren<Collider>();
        return c is not null && !c.isTrigger ? c.bounds.center : go.transform.position;
    }
}

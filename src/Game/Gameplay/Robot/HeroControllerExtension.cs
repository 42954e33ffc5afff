using SkyMech.Engine;
using SkyMech.Game.GameplayUi;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Robot;

/// <summary>
/// The game's layer on the robot body: health and its events, the weapons shown at level start, the
/// thrusters shown in flight, and the animation callbacks of pick-up and landing.
/// </summary>
public sealed class HeroControllerExtension : Behaviour, IPlayerRobot, IHeroHealth
{
    /// <summary>Damage of one enemy fire effect ("AttackFire" particles) per enemy attack.</summary>
    public const float AttackFireDamage = 30f;

    public delegate void NormalizedHealth(float fraction);

    public delegate void PickedUpPerson();

    public delegate void LandingEffect();

    /// <summary>Health fraction healthLeft / totalHealth after every change.</summary>
    public static event NormalizedHealth? NormalizedHealthLeft;

    public static event PickedUpPerson? HasPickedUpPerson;

    public static event LandingEffect? OnLandingEffect;

    /// <summary>Gate for fire-effect damage: cleared by each such hit, set again by the enemy's attack.</summary>
    public static bool shouldApplyDamage = true;

    public float healthLeft = 1000f;
    public float totalHealth = 1000f;

    public GameObject? miniGun;
    public GameObject? miniGun2;
    public GameObject? rocketLauncher;

    public GameObject[] flyParticles = Array.Empty<GameObject>();

    public AudioSource? metalSound;

    private HeroCtrl? controller;

    float IHeroHealth.healthLeft => healthLeft;

    public float normalizeHealth() => totalHealth > 0f ? healthLeft / totalHealth : 0f;

    public void ApplyDamage(float damage)
    {
        // No damage after the end: a completed or failed level must not start the death sequence.
        if (GameConstants.levelComplete || GameConstants.levelFailed || float.IsNaN(damage) || damage < 0f)
        {
            return;
        }

        healthLeft = MathF.Max(0f, healthLeft - damage);
        NormalizedHealthLeft?.Invoke(normalizeHealth());
        if (metalSound.IsAlive())
        {
            metalSound!.Play();
        }
    }

    public void AddHealth(float amount)
    {
        if (float.IsNaN(amount))
        {
            return;
        }

        healthLeft = Math.Clamp(healthLeft + amount, 0f, totalHealth);
        NormalizedHealthLeft?.Invoke(normalizeHealth());
    }

    /// <summary>Health reward: doubles both values; the bar keeps its fraction, so nothing is raised.</summary>
    public void doubleHealth()
    {
        healthLeft *= 2f;
        totalHealth *= 2f;
    }

    public void ShowWeaponary()
    {
        miniGun?.SetActive(true);
        miniGun2?.SetActive(true);
        rocketLauncher?.SetActive(true);
    }

    /// <summary>Sent by <see cref="HeroCtrl"/> at take-off and landing.</summary>
    public void SetFlyParticles(bool value)
    {
        foreach (var particles in flyParticles)
        {
            if (particles.IsAlive())
            {
                particles.SetActive(value);
            }
        }
    }

    /// <summary>Sent by the pick-up (animation or the controller's own timer).</summary>
    public void HasPickedUp() => HasPickedUpPerson?.Invoke();

    /// <summary>Called by the landing animation on a hard landing.</summary>
    public void HandleLandingEffect() => OnLandingEffect?.Invoke();

    /// <summary>Called by the pick-up animation once the person is in the hand.</summary>
    public void pickupAnimHandler()
    {
        if (Controller is { } c)
        {
            c.SetPickUpAnimValue(false);
            c.ChangeAnimator();
        }
    }

    protected override void Awake()
    {
        controller = GetComponent<HeroCtrl>();

        // A fresh level run starts armed for the first fire-effect hit.
        shouldApplyDamage = true;
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (!shouldApplyDamage || !IsAttackFire(other))
        {
            return;
        }

        shouldApplyDamage = false;
        ApplyDamage(AttackFireDamage);
    }

    private HeroCtrl? Controller => controller.IsAlive() ? controller : controller = GetComponent<HeroCtrl>();

    private static bool IsAttackFire(GameObject other)
    {
        for (var t = other.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.CompareTag("AttackFire"))
            {
                return true;
            }
        }

        return false;
    }
}

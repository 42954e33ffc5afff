using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// A plane's weapons: the gun (weapon 0) and the rockets (weapon 1). Each fires at its own rate, spends
/// its own ammunition and reloads on its own; the shots fly as visible projectiles owned by the plane, so a
/// kill is credited to it.
/// </summary>
public sealed class WeaponController : Behaviour
{
    public delegate void SoundCue();

    public delegate void GunSoundCue(bool on);

    /// <summary>An enemy plane's gun, at most every 0.3 s however many fire.</summary>
    public static event SoundCue? OnEnemyReport;

    /// <summary>The player's rocket leaves its rack.</summary>
    public static event SoundCue? OnRocketLaunched;

    /// <summary>The player's gun starts (true) or stops (false) sounding.</summary>
    public static event GunSoundCue? OnGunSound;

    public const int Gun = 0;
    public const int Rockets = 1;

    public WeaponLauncher[] Weapons = [WeaponLauncher.PlaneGun(), WeaponLauncher.PlaneRockets()];

    /// <summary>The shooter credited with the hits (the plane itself when not set).</summary>
    public GameObject? Owner;

    /// <summary>Muzzles, alternated shot by shot; the plane's own position when empty.</summary>
    public Vector3[] MuzzleOffsets = [new(-0.9f, -0.15f, 1.6f), new(0.9f, -0.15f, 1.6f)];

    /// <summary>The player's plane: its gun and rockets sound as the robot's do; other planes make the enemy fire sound.</summary>
    public bool PlayerSounds;

    /// <summary>The target a rocket steers to, if any (the indicator's lock).</summary>
    public Transform? RocketTarget;

    private static readonly Vector3 FlashSize = new(0.5f);
    private static readonly Color FlashColor = new(1f, 0.9f, 0.5f);

    private int currentWeapon;
    private int muzzle;
    private int flashFrame = -10;
    private float lastGunShot = float.NegativeInfinity;
    private float lastEnemySound = float.NegativeInfinity;
    private bool gunSounding;
    private Vector3 flashAt;

    public int CurrentWeapon
    {
        get => currentWeapon;
        set => currentWeapon = Weapons.Length == 0 ? 0 : Math.Clamp(value, 0, Weapons.Length - 1);
    }

    /// <summary>The plane's velocity, given to its shots; read from its flight model.</summary>
    private Vector3 CarrierVelocity => GetComponent<FlightSystem>()?.Velocity ?? Vector3.Zero;

    /// <summary>Makes the gun the current weapon.</summary>
    public void BulletFire() => CurrentWeapon = Gun;

    /// <summary>Makes the rockets the current weapon.</summary>
    public void RocketFire() => CurrentWeapon = Rockets;

    /// <summary>Fires the current weapon if its rate and ammunition allow; true when a shot left.</summary>
    public bool LaunchWeapon()
    {
        if (Weapons.Length == 0 || !isActiveAndEnabled)
        {
            return false;
        }

        var weapon = Weapons[CurrentWeapon];
        if (!weapon.TryShoot(Time.time))
        {
            return false;
        }

        var offset = MuzzleOffsets.Length == 0 ? Vector3.Zero : MuzzleOffsets[muzzle++ % MuzzleOffsets.Length];
        var origin = transform.TransformPoint(offset);
        var direction = transform.forward;
        if (weapon.Spread > 0f)
        {
            direction = Vector3.Normalize(direction + (SkyMech.Engine.Random.insideUnitSphere * weapon.Spread));
        }

        Sound(weapon, now: Time.time);
        flashFrame = Time.frameCount;
        flashAt = offset;
        var owner = Owner.IsAlive() ? Owner! : gameObject;
        var target = weapon.Homing > 0f && RocketTarget.IsAlive() ? RocketTarget : null;
        ProjectileField.Current.Launch(weapon, origin, direction, CarrierVelocity, owner, target);
        return true;
    }

    protected override void OnDisable() => StopGunSound();

    private void Sound(WeaponLauncher weapon, float now)
    {
        if (!PlayerSounds)
        {
            // One enemy report every few shots is enough to hear a plane firing without a din from twenty.
            if (now - lastEnemySound > 0.3f && OnEnemyReport is { } report)
            {
                lastEnemySound = now;
                report();
            }

            return;
        }

        if (weapon.ExplosionRadius > 0f)
        {
            OnRocketLaunched?.Invoke();
            return;
        }

        if (OnGunSound is { } gun)
        {
            lastGunShot = now;
            gunSounding = true;
            gun(true);
        }
    }

    private void StopGunSound()
    {
        if (gunSounding)
        {
            gunSounding = false;
            OnGunSound?.Invoke(false);
        }
    }

    /// <summary>Rounds left in a weapon's magazine.</summary>
    public int Ammo(int weapon) => (uint)weapon < (uint)Weapons.Length ? Weapons[weapon].Ammo : 0;

    public int AmmoMax(int weapon) => (uint)weapon < (uint)Weapons.Length ? Weapons[weapon].AmmoMax : 0;

    /// <summary>0..1 of the way through a weapon's reload; 1 when loaded.</summary>
    public float ReloadProgress(int weapon) => (uint)weapon < (uint)Weapons.Length ? Weapons[weapon].ReloadProgress(Time.time) : 1f;

    protected override void Update()
    {
        float now = Time.time;
        for (int i = 0; i < Weapons.Length; i++)
        {
            Weapons[i].Tick(now);
        }

        if (gunSounding && now - lastGunShot > 0.15f)
        {
            StopGunSound();
        }

        // The muzzle flashes for the frame of a shot and the next, so a firing plane is seen firing.
        if (Time.frameCount - flashFrame <= 1)
        {
            Runtime.Current.DrawList.Cube(transform.TransformPoint(flashAt + new Vector3(0f, 0f, 0.3f)), FlashSize, FlashColor);
        }
    }
}

using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

/// <summary>One weapon of a plane: how it fires and what its shots do.</summary>
public sealed class WeaponLauncher
{
    public string Name = "Gun";

    /// <summary>Seconds between two shots.</summary>
    public float FireInterval = 0.08f;

    public int AmmoMax = 200;

    public int Ammo = 200;

    /// <summary>Seconds to refill an empty magazine.</summary>
    public float ReloadTime = 2f;

    public float Damage = 4f;

    public float ProjectileSpeed = 260f;

    public float Lifetime = 1.2f;

    /// <summary>Random deviation of a shot's direction (0: dead straight).</summary>
    public float Spread = 0.01f;

    /// <summary>Blast radius on impact; 0 for plain bullets.</summary>
    public float ExplosionRadius;

    /// <summary>Degrees a second a rocket turns towards its target; 0 flies straight.</summary>
    public float Homing;

    public Color Color = new(1f, 0.85f, 0.35f);

    private float lastShot = float.NegativeInfinity;
    private float reloadEnds = float.NegativeInfinity;

    public bool Reloading => reloadEnds > float.NegativeInfinity;

    public static WeaponLauncher PlaneGun() => new();

    public static WeaponLauncher PlaneRockets() => new()
    {
        Name = "Rockets",
        FireInterval = 0.5f,
        AmmoMax = 8,
        Ammo = 8,
        ReloadTime = 6f,
        Damage = 60f,
        ProjectileSpeed = 90f,
        Lifetime = 3f,
        Spread = 0f,
        ExplosionRadius = 9f,
        Homing = 70f,
        Color = new Color(0.95f, 0.95f, 0.9f),
    };

    /// <summary>Spends a round if the rate and the magazine allow one now.</summary>
    public bool TryShoot(float now)
    {
        if (Ammo <= 0 || now - lastShot < FireInterval)
        {
            return false;
        }

        lastShot = now;
        Ammo--;
        if (Ammo == 0)
        {
            reloadEnds = now + ReloadTime;
        }

        return true;
    }

    public float ReloadProgress(float now) =>
        !Reloading ? 1f : ReloadTime <= 0f ? 1f : Math.Clamp(1f - ((reloadEnds - now) / ReloadTime), 0f, 1f);

    /// <summary>Refills the magazine once its reload has run.</summary>
    public void Tick(float now)
    {
        if (Reloading && now >= reloadEnds)
        {
            Ammo = AmmoMax;
            reloadEnds = float.NegativeInfinity;
        }
    }
}

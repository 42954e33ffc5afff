using SkyMech.Engine;

namespace SkyMech.Game.Kits.Flight;

public class WeaponController : Behaviour
{
    public int CurrentWeapon;

    public void BulletFire() => CurrentWeapon = 0;

    public void RocketFire() => CurrentWeapon = 1;

    public void LaunchWeapon()
    {
    }
}

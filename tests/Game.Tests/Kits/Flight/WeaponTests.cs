/*
 * Checks firing rate, separate ammunition, reloading and hits for the gun and the rockets. A
 * weapon is selected with BulletFire or RocketFire, and LaunchWeapon is then called every frame
 * like a held trigger; it returns true when a shot leaves. Shots travel as the host steps and are
 * counted through ProjectileField.Current.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class WeaponTests
{
    [Theory]
    [InlineData(WeaponController.Gun, 0.08f)]
    [InlineData(WeaponController.Rockets, 0.5f)]
    public void A_held_trigger_fires_the_current_weapon_at_its_own_rate_and_spends_its_own_ammunition(int weapon, float interval)
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        var weapons = plane.WeaponControl!;
        if (weapon == WeaponController.Gun)
        {
            weapons.BulletFire();
        }
        else
        {
            weapons.RocketFire();
        }

        // Relies on the two weapon indices being 0 and 1.
        int other = 1 - weapon;
        int shots = 0;
        f.Host.Step();
        for (int i = 0; i < 120; i++)
        {
            shots += weapons.LaunchWeapon() ? 1 : 0;
            f.Host.Step();
        }

        // 120 frames are two seconds, which gives ceil(2 / 0.08) = 25 gun rounds or ceil(2 / 0.5)
        // = 4 rockets, unless the magazine holds fewer. The range below allows for intervals that
        // do not fall on whole frames.
        int expected = Math.Min(weapons.AmmoMax(weapon), (int)MathF.Ceiling(2f / interval));
        Assert.Equal(weapon, weapons.CurrentWeapon);
        Assert.InRange(shots, expected - 2, expected + 1);
        Assert.Equal(weapons.AmmoMax(weapon) - shots, weapons.Ammo(weapon));
        Assert.Equal(weapons.AmmoMax(other), weapons.Ammo(other));
        Assert.True(ProjectileField.Current.Count > 0, "shots in flight");
    }

    [Fact]
    public void An_empty_magazine_fires_nothing_until_it_has_reloaded()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        var weapons = plane.WeaponControl!;
        weapons.RocketFire();
        var rockets = weapons.Weapons[WeaponController.Rockets];
        f.Host.Step();
        // Calls made between permitted shots launch nothing, so the loop runs until the rate of
        // fire has emptied the magazine.
        while (weapons.Ammo(WeaponController.Rockets) > 0)
        {
            weapons.LaunchWeapon();
            f.Host.Step();
        }

        // Stops half a second short of the reload to check that it is nearly done but still blocks
        // firing; the further 0.6 seconds carry it just past the end.
        f.Host.RunFor(rockets.ReloadTime - 0.5f);
        Assert.False(weapons.LaunchWeapon());
        Assert.InRange(weapons.ReloadProgress(WeaponController.Rockets), 0.8f, 0.99f);
        f.Host.RunFor(0.6f);
        Assert.Equal(rockets.AmmoMax, weapons.Ammo(WeaponController.Rockets));
        Assert.True(weapons.LaunchWeapon());
    }

    [Fact]
    public void Gun_rounds_fly_ahead_and_hit_a_plane_in_front_crediting_the_shooter()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        plane.Speed = 0f;
        var target = FlightFixture.Target(new Vector3(0f, 60f, 80f), hp: 1000f);
        var beside = FlightFixture.Target(new Vector3(30f, 60f, 80f), hp: 1000f);
        f.Host.Step();

        for (int i = 0; i < 30; i++)
        {
            // No weapon is selected beforehand, so this depends on the gun being the starting one.
            plane.WeaponControl!.LaunchWeapon();
            f.Host.Step();
        }

        // Gives the last rounds time to hit or expire, since the test ends by expecting none in
        // flight.
        f.Host.RunFor(1f);
        // Half a second of fire at one round every 0.08 s, every round on the target.
        Assert.InRange(target.HP, 1000f - (7 * 4f), 1000f - (6 * 4f));
        Assert.Equal(1000f, beside.HP);
        Assert.Same(plane.gameObject, target.LastAttacker);
        Assert.Equal(0, ProjectileField.Current.Count);
    }
}

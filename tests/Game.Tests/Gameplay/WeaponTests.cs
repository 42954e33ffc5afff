/*
 * Fires the robot's two miniguns and its rocket launcher in a RobotScene and checks what they hit,
 * when and with what effect. The scene supplies the robot, the guns and the launcher, and records
 * gun hits, rocket hits and changes of the rocket button. Weapons are brought out with
 * ShowWeaponary before any trigger is pulled. Guns announce hits through a static event and leave
 * the damage to its listeners, so tests that subscribe must unsubscribe again.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Weapons;

namespace SkyMech.Game.Tests.Gameplay;

public sealed class WeaponTests
{
    public enum Layout
    {
        EnemyInLine,
        WallInBetween,
        EnemyBeyondRange,
        EnemyOffLine,
        NotFiring,
    }

    [Theory]
    [InlineData(Layout.EnemyInLine, true)]
    [InlineData(Layout.WallInBetween, false)]
    [InlineData(Layout.EnemyBeyondRange, false)]
    [InlineData(Layout.EnemyOffLine, false)]
    [InlineData(Layout.NotFiring, false)]
    public void The_minigun_line_hits_only_an_enemy_it_reaches_while_firing(Layout layout, bool hits)
    {
        using var s = new RobotScene();
        // The default position serves three layouts: the wall and the idle trigger differ in what
        // is set up later, not in where the enemy stands.
        var at = layout switch
        {
            Layout.EnemyBeyondRange => new Vector3(0.8f, 0f, RobotScene.GunRange + 5f),
            Layout.EnemyOffLine => new Vector3(6f, 0f, 15f),
            _ => new Vector3(0.8f, 0f, 15f),
        };
        var enemy = RobotScene.Enemy(at);
        if (layout == Layout.WallInBetween)
        {
            RobotScene.Wall(new Vector3(0.8f, 1.2f, 8f));
        }

        s.Ext.ShowWeaponary();
        s.Host.Step(1);
        s.Gun.fireButton_State(layout != Layout.NotFiring);
        s.Host.Step(30);

        // One event per frame, each carrying the enemy the hub damages.
        Assert.Equal(hits ? 30 : 0, s.GunHits.Count);
        Assert.All(s.GunHits, h => Assert.Same(enemy.gameObject, h));
        // The gun locks onto the enemy's second child, while the event reports the enemy's root
        // object.
        Assert.Equal(hits ? enemy.transform.GetChild(1) : null, s.Gun.newTarget);
        Assert.Equal(layout != Layout.NotFiring, s.Gun.firing);
        Assert.Equal(layout != Layout.NotFiring, s.Gun.miniGun_FrontSideRotator!.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Both_guns_hit_an_enemy_in_front_and_the_hub_damage_kills_it()
    {
        using var s = new RobotScene();
        var enemy = RobotScene.Enemy(new Vector3(0f, 0f, 12f), hitPoints: 200f);
        // Widened to 3 m so that both guns' lines meet it, although the guns sit on either side of
        // the robot.
        enemy.GetComponent<BoxCollider>()!.size = new Vector3(3f, 2f, 1f);
        s.Ext.ShowWeaponary();
        var dealt = new List<float>();
        // Plays the hub's part: the event carries just the enemy, so without this listener hits
        // would be recorded but no hit points lost.
        MiniGun_FireScript_Handler.BulletsFired apply = e =>
        {
            // The hub's minigun damage: 3 to 7 plus the boost (none here).
            float d = SkyMech.Engine.Random.Range(3, 8);
            dealt.Add(d);
            e.GetComponent<SkyMech.Game.Kits.Shooter.CharacterDamage>()!.ApplyDamage(d, Vector3.Zero, Vector3.Zero, s.Robot.transform, true, false, null, 0f);
        };
        MiniGun_FireScript_Handler.GunBulletsFired += apply;
        try
        {
            s.Gun.fireButton_State(true);
            s.Gun2.fireButton_State(true);
            s.Host.Step(10);
            Assert.Equal(20, s.GunHits.Count);
            // Two guns over ten steps make 20 hits, so between 60 and 140 of the 200 hit points
            // are gone.
            Assert.InRange(enemy.hitPoints, 200f - (20 * 7), 200f - (20 * 3));

            // At the lowest damage 200 hit points take 67 hits; these 60 steps offer up to 120
            // more, so the kill does not depend on the random values.
            s.Host.Step(60);
            Assert.False(enemy.IsAlive());
            Assert.True(dealt.Sum() >= 200f);
        }
        finally
        {
            MiniGun_FireScript_Handler.GunBulletsFired -= apply;
        }
    }

    [Fact]
    public void The_gun_turns_to_the_locked_enemy_and_releasing_fire_drops_the_lock_and_returns_to_rest()
    {
        using var s = new RobotScene();
        var enemy = RobotScene.Enemy(new Vector3(0.8f, 0f, 15f));
        s.Ext.ShowWeaponary();
        var turret = s.Gun.ParentTransform!;
        s.Host.Step(1);
        // Kept in local space and read after one step, once the weapons are out, as the pose to
        // compare with after release.
        var rest = turret.localRotation;

        s.Gun.fireButton_State(true);
        s.Host.Step(3);
        var aim = enemy.transform.GetChild(1).position;
        // A dot product above 0.999 means the barrel is within about 2.6 degrees of the target.
        Assert.True(Vector3.Dot(turret.forward, Vector3.Normalize(aim - turret.position)) > 0.999f);

        // Released, the turret goes back to where the robot aims and no longer follows the enemy.
        s.Gun.fireButton_State(false);
        s.Host.Step(1);
        Assert.Null(s.Gun.newTarget);
        // The enemy moves sideways after the release, so a lock that was still held would show as
        // a changed rotation.
        enemy.transform.position = new Vector3(10f, 0f, 15f);
        s.Host.Step(5);
        Assert.Equal(rest, turret.localRotation);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(12f)]
    [InlineData(20f)]
    public void The_level_robots_guns_hit_what_it_faces_at_fighting_range(float distance)
    {
        using var s = new RobotScene();
        var rig = SkyMech.Game.Gameplay.Hub.RobotRig.Build(new GameObject("Level").transform, 0);
        // Set 30 m to the side, away from the scene's own robot, with the enemy straight ahead of
        // it at the given distance.
        rig.Robot.transform.position = new Vector3(30f, 0f, 0f);
        rig.Extension.ShowWeaponary();
        var enemy = RobotScene.Enemy(new Vector3(30f, 0f, distance));
        s.Host.Step(2);
        var hits = new List<GameObject>();
        MiniGun_FireScript_Handler.BulletsFired record = hits.Add;
        MiniGun_FireScript_Handler.GunBulletsFired += record;
        try
        {
            rig.Gun.fireButton_State(true);
            s.Host.Step(3);
        }
        finally
        {
            MiniGun_FireScript_Handler.GunBulletsFired -= record;
        }

        // Asks for at least one hit, not an exact count, since the gun first has to turn onto its
        // target within the three steps.
        Assert.Contains(enemy.gameObject, hits);
    }

    [Fact]
    public void Shells_come_out_of_each_guns_own_port_while_firing_only()
    {
        using var s = new RobotScene();
        var shell = ShellTemplate();
        var port1 = new GameObject("Port1", s.Robot.transform);
        port1.transform.localPosition = new Vector3(3f, 0f, 0f);
        var port2 = new GameObject("Port2", s.Robot.transform);
        port2.transform.localPosition = new Vector3(-3f, 0f, 0f);
        // Both guns receive both ports, so the choice of port has to come from which gun is
        // firing.
        foreach (var gun in new[] { s.Gun, s.Gun2 })
        {
            gun.emptyshells = shell;
            gun.emptyShellSpawn_location = port1;
            gun.emptyShellSpawn_locationForGun2 = port2;
        }

        s.Ext.ShowWeaponary();
        s.Gun2.fireButton_State(true);
        s.Host.RunFor(0.55f);
        s.Gun2.fireButton_State(false);
        s.Host.RunFor(0.5f);

        var shells = GameObject.FindGameObjectsWithTag("Shell");
        // Four to six shells in 0.55 s is roughly one every 0.1 s. The further 0.5 s after release
        // would push the count past six if shells kept coming.
        Assert.InRange(shells.Length, 4, 6);
        Assert.All(shells, x => Assert.Equal(-3f, x.transform.position.X, 3));
    }

    [Fact]
    public void A_rocket_shot_disables_the_button_for_exactly_ten_seconds_and_a_press_meanwhile_fires_nothing()
    {
        using var s = new RobotScene();
        s.Ext.ShowWeaponary();
        s.Host.Step(1);
        float shotAt = Time.time;
        s.Launcher.rocketLauncher_Clicked();
        Assert.Equal(new[] { false }, s.RocketButton.Select(b => b.ready));

        s.Host.Step(2);
        Assert.Single(s.Host.FindComponents<HomingMissile_Launcher>());
        s.Host.RunFor(5f);
        // This press comes about 5 s into the wait. It must neither add a button event nor restart
        // the ten seconds, or the button would return near 15 s.
        s.Launcher.rocketLauncher_Clicked();
        // Brings the total to just under 10 s, so the button must still be off; the 0.2 s that
        // follow cross the mark.
        s.Host.RunFor(4.9f);
        Assert.Single(s.RocketButton);

        s.Host.RunFor(0.2f);
        Assert.Equal(new[] { false, true }, s.RocketButton.Select(b => b.ready));
        Assert.Equal(10f, s.RocketButton[1].at - shotAt, 0.02f);
        Assert.True(s.Host.FindComponents<HomingMissile_Launcher>().Count <= 1);
    }

    [Theory]
    [InlineData(2000f, true)]
    [InlineData(3000f, true)] // after two damage boosts
    [InlineData(500f, false)]
    public void A_rocket_homes_onto_the_nearest_enemy_and_its_hit_carries_what_the_hub_needs(float damage, bool kills)
    {
        using var s = new RobotScene();
        // Measured from the origin, this enemy is about 33.5 m away and the other about 23.3 m, so
        // the second is the one to be chosen.
        var far = RobotScene.Enemy(new Vector3(-15f, 0f, 30f), hitPoints: 2500f);
        var near = RobotScene.Enemy(new Vector3(12f, 0f, 20f), hitPoints: 2000f);
        s.RocketDamage = damage;
        s.Ext.ShowWeaponary();
        s.Host.Step(1);

        s.Launcher.rocketLauncher_Clicked();
        s.Host.RunFor(2f);

        var hit = Assert.Single(s.RocketHits);
        Assert.Same(near.gameObject, hit.enemy);
        Assert.False(hit.rocket.IsAlive());
        Assert.Equal(kills, !near.IsAlive());
        if (!kills)
        {
            // In the 500 damage case 2000 - 500 = 1500, which shows that the hit was applied
            // exactly once.
            Assert.Equal(1500f, near.hitPoints);
        }

        Assert.Equal(2500f, far.hitPoints);
    }

    [Fact]
    public void With_no_enemy_the_rocket_goes_to_the_distraction_point_and_blows_up_there()
    {
        using var s = new RobotScene();
        var decoy = new GameObject("Decoy") { tag = "RocketDistraction" };
        decoy.transform.position = new Vector3(0f, 10f, 40f);
        s.Ext.ShowWeaponary();
        s.Host.Step(1);

        s.Launcher.rocketLauncher_Clicked();
        s.Host.Step(2);
        // Fetched while the rocket is still in flight, so the reference can be used to read its
        // state after the explosion.
        var rocket = s.Host.FindComponent<HomingMissile_Launcher>()!;
        s.Host.RunFor(2f);

        Assert.Same(decoy, rocket.closestTarget);
        Assert.True(rocket.hasExploded);
        Assert.True(Vector3.Distance(rocket.transform.position, decoy.transform.position) < 0.5f);
        Assert.Empty(s.RocketHits);
        // The exploded rocket stays alive for RemoveAfter seconds, which is why its fields could
        // be read above; by now it must be gone.
        s.Host.RunFor(HomingMissile_Launcher.RemoveAfter);
        Assert.False(rocket.IsAlive());
    }

    private static GameObject ShellTemplate()
    {
        // The shell is created within the template scope, which closes on return, and the guns
        // then use it as the pattern for the shells they eject.
        using (GameObject.BuildTemplates())
        {
            return new GameObject("Shell") { tag = "Shell" };
        }
    }
}

/*
 * Puts gunners in front of a robot, runs frames and checks their shots, their flash and the damage
 * they deal. Each test creates a ShooterFixture first, because it makes the GameHost and
 * subscribes to ConsumePlayerHealth, whose values it gathers in PlayerHits. Objects are then built
 * and time is moved on through f.Host. Disposing the fixture unsubscribes again, so that hits from
 * one test do not reach the lists of another through the static event.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.Tests.Kits.Shooter;

public sealed class NPCAttackTests
{
    /// <summary>
    /// Builds a gunner at the origin, unrotated and so facing +Z, with a flash child 0.8 in front
    /// of it. No frame runs before the fields are set, so the first update already works with them.
    /// </summary>
    private static NPCAttack Gunner(float damage = 5f, float fireRate = 0.5f, float range = 20f)
    {
        var go = new GameObject("Gunner");
        go.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        go.AddComponent<Animator>().runtimeAnimatorController = ShooterFixture.SoldierController();
        var flash = new GameObject("Flash", go.transform);
        flash.transform.localPosition = new Vector3(0f, 0f, 0.8f);
        flash.AddComponent<ParticleBurst>().MuzzleFlash();
        var attack = go.AddComponent<NPCAttack>();
        attack.damage = damage;
        attack.fireRate = fireRate;
        attack.attackRange = range;
        attack.muzzleFlash = flash;
        return attack;
    }

    /// <summary>
    /// Three seconds at one shot per 0.5 s give shots at about 0, 0.5, 1, 1.5, 2 and 2.5 s, so 6.
    /// The distances 19 and 21 lie on either side of the default range of 20.
    /// </summary>
    [Theory]
    [InlineData(10f, true, false, 6, 6)] // in range: first shot at once, then every 0.5 s
    [InlineData(19f, true, false, 6, 6)]
    [InlineData(21f, true, false, 0, 0)] // out of range
    [InlineData(10f, false, false, 6, 0)] // tagged "Player" but not the robot: shots, no damage
    [InlineData(10f, true, true, 0, 0)] // a wall hides the robot
    public void Gunner_shoots_a_robot_it_sees_within_range_at_its_fire_rate(float distance, bool marked, bool wall, int shots, int hits)
    {
        using var f = new ShooterFixture();
        var gunner = Gunner();
        ShooterFixture.Robot(new Vector3(0f, 0f, distance), marked);
        if (wall)
        {
            var w = new GameObject("Wall");
            // Halfway to the robot, at z = 5 for a distance of 10, the wall crosses the line of
            // sight.
            w.transform.position = new Vector3(0f, 0f, distance / 2f);
            w.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 0.5f);
        }

        f.Host.RunFor(3f);

        Assert.Equal(shots, gunner.shotsFired);
        Assert.Equal(hits, f.PlayerHits.Count);
        Assert.Equal(shots > 0, gunner.isAttacking);
        Assert.Equal(shots > 0, gunner.muzzleFlash!.activeSelf);
        Assert.Equal(shots > 0, gunner.GetComponent<Animator>()!.GetBool("Attacking"));
        // InRange includes both ends, so BitDecrement, the next float below 10, makes the upper
        // end exclusive. With no hits the list is empty and the check passes.
        Assert.All(f.PlayerHits, d => Assert.InRange(d, 5f, MathF.BitDecrement(10f)));
    }

    [Fact]
    public void Gunner_turns_to_a_robot_behind_it_before_shooting_and_stops_when_it_leaves()
    {
        using var f = new ShooterFixture();
        var gunner = Gunner();
        // At this speed the half turn takes one second: 0.5 s leaves the gunner a quarter turn
        // short, and 1.1 s leaves time for one shot, with the next due only after another 0.5 s.
        gunner.turnSpeed = 180f;
        var robot = ShooterFixture.Robot(new Vector3(0f, 0f, -10f));

        f.Host.RunFor(0.5f);
        Assert.Equal(0, gunner.shotsFired); // still turning: 180° at 180°/s

        f.Host.RunFor(0.6f);
        Assert.True(Vector3.Dot(gunner.transform.forward, -Vector3.UnitZ) > 0.999f);
        Assert.Equal(1, gunner.shotsFired);
        Assert.True(gunner.muzzleFlash!.activeSelf);
        Assert.True(gunner.muzzleFlash.GetComponent<ParticleBurst>()!.isAlive);

        // At 30 units the robot is beyond the range of 20. The two seconds that follow would hold
        // about four more shots if the gunner kept firing.
        robot.transform.position = new Vector3(0f, 0f, -30f);
        f.Host.RunFor(2f);
        Assert.Equal(1, gunner.shotsFired);
        Assert.False(gunner.isAttacking);
        Assert.False(gunner.muzzleFlash.activeSelf);
    }

    [Fact]
    public void Gunners_share_the_sight_work_but_stop_within_a_few_frames_of_a_wall_and_at_once_out_of_range()
    {
        using var f = new ShooterFixture();
        // The gunners stand in a row from x = -3.5 to 3.5. The outermost are about 10.6 units from
        // the robot, well within range.
        var gunners = Enumerable.Range(0, 8).Select(i =>
        {
            var g = Gunner();
            g.transform.position = new Vector3(i - 3.5f, 0f, 0f);
            return g;
        }).ToList();
        var robot = ShooterFixture.Robot(new Vector3(0f, 0f, 10f));

        f.Host.RunFor(0.2f);
        Assert.All(gunners, g => Assert.True(g.isAttacking));

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0f, 5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 6f, 0.5f);
        // A gunner may act on an older sight result for a while, but within SightInterval frames
        // all eight must have noticed the wall.
        f.Host.Step(NPCAttack.SightInterval);
        Assert.All(gunners, g => Assert.False(g.isAttacking));

        EngineObject.Destroy(wall);
        f.Host.Step(NPCAttack.SightInterval + 1);
        Assert.All(gunners, g => Assert.True(g.isAttacking));

        robot.transform.position = new Vector3(0f, 0f, 40f);
        // A single frame is enough here, since the range check must not wait for a gunner's turn
        // to look.
        f.Host.Step();
        Assert.All(gunners, g => Assert.False(g.isAttacking));
    }

    [Fact]
    public void A_dino_attacker_leaves_its_flash_alone()
    {
        using var f = new ShooterFixture();
        var gunner = Gunner();
        gunner.isDinoAttack = true;
        // Switched off by hand first, so that finding it still off after the shots shows that
        // firing did not turn it on.
        gunner.muzzleFlash!.SetActive(false);
        ShooterFixture.Robot(new Vector3(0f, 0f, 5f));

        f.Host.RunFor(1f);

        Assert.True(gunner.shotsFired > 0);
        Assert.False(gunner.muzzleFlash.activeSelf);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(5f)]
    [InlineData(37.5f)]
    public void Shot_damage_is_drawn_from_damage_up_to_twice_damage(float damage)
    {
        using var f = new ShooterFixture();
        var gunner = Gunner(damage);
        float min = float.MaxValue, max = float.MinValue;
        // With this many draws the extremes should come within 1% of the ends. For damage 5 the
        // smallest must be from 5 to 5.05 and the largest from 9.95 to just under 10.
        for (int i = 0; i < 20000; i++)
        {
            float d = gunner.DrawDamage();
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }

        Assert.InRange(min, damage, damage * 1.01f);
        Assert.InRange(max, damage * 1.99f, MathF.BitDecrement(2f * damage));
    }
}

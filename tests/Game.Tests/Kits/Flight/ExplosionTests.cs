/*
 * Checks what a blast does to planes, soldiers and loose bodies, and follows a homing rocket
 * through to the kill it earns. Explosion.Spawn takes a centre, radius, damage and owner; the
 * owner decides which damage applies, who is spared and who is credited. Damage is read after a
 * few frames have been stepped, not straight after the spawn.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Jet;
using SkyMech.Game.HostBridge;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Tests.Kits.Shooter;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class ExplosionTests
{
    [Theory]
    [InlineData(true, 60f + 10f, 2000f + 500f)]   // the player's blast carries both rewarded bonuses
    [InlineData(false, 60f, 60f)]                 // an enemy's blast does not
    public void A_blast_hurts_every_plane_and_character_in_its_radius_once_and_nothing_beyond(bool players, float planeDamage, float groundDamage)
    {
        using var f = new FlightFixture();
        var bridge = new GameObject("Constant").AddComponent<Constant>();
        bridge.fAddZiDanDamage = 10f;
        bridge.fAddDaoDanDamage = 500f;
        var owner = new GameObject("Shooter");
        // The blast counts as the player's when a PlayerController sits below its owner. A plane
        // then loses 60 + 10 = 70 and a soldier 2000 + 500 = 2500, while both lose 60 otherwise.
        if (players)
        {
            new GameObject("Jet", owner.transform).AddComponent<PlayerController>();
        }

        var near = FlightFixture.Target(new Vector3(5f, 50f, 0f), hp: 1e5f);
        var edge = FlightFixture.Target(new Vector3(0f, 50f, 8f + 2f), hp: 1e5f);   // within radius + hit radius
        var far = FlightFixture.Target(new Vector3(0f, 50f, 14f), hp: 1e5f);
        // This soldier is about 6.4 from the centre, inside the radius of 8; the next is about
        // 20.6 away.
        var soldierIn = ShooterFixture.Soldier(1e5f, new Vector3(0f, 45f, 4f), null);
        var soldierOut = ShooterFixture.Soldier(1e5f, new Vector3(0f, 45f, -20f), null);
        f.Host.Step();

        Explosion.Spawn(new Vector3(0f, 50f, 0f), 8f, 60f, owner);
        // Stepping three frames would expose a blast that hurt the same victim again on a later
        // frame.
        f.Host.Step(3);

        Assert.Equal(1e5f - planeDamage, near.HP);
        Assert.Equal(1e5f - planeDamage, edge.HP);
        Assert.Equal(1e5f, far.HP);
        Assert.Equal(1e5f - groundDamage, soldierIn.hitPoints);
        Assert.Equal(1e5f, soldierOut.hitPoints);
        Assert.Same(owner, near.LastAttacker);
    }

    [Fact]
    public void A_blast_spares_the_plane_that_set_it_off_and_throws_loose_bodies_up_and_out()
    {
        using var f = new FlightFixture();
        // At 3 units from the centre the shooter is well inside the radius, so its full HP shows
        // that ownership spared it, not distance.
        var shooter = FlightFixture.Target(new Vector3(0f, 50f, 3f));
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(4f, 50f, 0f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        // Without gravity, the upward velocity asserted below has to come from the blast.
        body.useGravity = false;
        f.Host.Step();

        Explosion.Spawn(new Vector3(0f, 50f, 0f), 8f, 60f, shooter.gameObject);
        f.Host.Step(2);

        Assert.Equal(100f, shooter.HP);
        Assert.True(body.velocity.X > 0f && body.velocity.Y > 0f, $"velocity {body.velocity}");
    }

    [Fact]
    public void A_rocket_steers_onto_its_target_and_its_blast_shoots_the_plane_down_for_the_shooter()
    {
        using var f = new FlightFixture();
        var shooter = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        shooter.Speed = 0f;
        // The target lies about 12° off the shooter's nose, so a rocket flying straight ahead
        // would miss it.
        var target = FlightFixture.Target(new Vector3(25f, 60f, 120f), hp: 50f);
        var killer = default(GameObject);
        target.gameObject.AddComponent<RecordingDeath>().Seen = k => killer = k;
        var weapons = shooter.WeaponControl!;
        weapons.RocketTarget = target.transform;
        weapons.RocketFire();
        f.Host.Step();

        Assert.True(weapons.LaunchWeapon());
        Assert.True(f.Host.RunUntil(() => target.isDead, 240), "the rocket missed");
        Assert.Same(shooter.gameObject, killer);
    }

    /// <summary>
    /// Hands the killer passed to OnDead to the test, which can then check who got the credit.
    /// </summary>
    private sealed class RecordingDeath : FlightOnDead
    {
        public Action<GameObject?>? Seen;

        public override void OnDead(GameObject? killer) => Seen?.Invoke(killer);
    }
}

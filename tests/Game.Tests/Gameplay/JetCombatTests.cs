/*
 * Plays the levels that field enemy planes and checks how the planes fly, how the jet's gun brings
 * one down, and which losses count as kills. Each test starts a PlayedLevel and takes its planes
 * from the active EnemyPlaneAI components. The kill tests also dismiss the objective first, then
 * advance the host and compare the hub's kill count with the plane's DamageManager. JetBehind sets
 * up the gun test by freezing one enemy's pilot and putting the jet on its tail.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;
using SkyMech.Game.Scenes.Parts;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>The levels with enemy planes, played: the planes fly and hunt, and only the jet's kills count.</summary>
public sealed class JetCombatTests
{
    private const int BankQuarter = 5;

    /// <summary>
    /// The second number is how many enemy planes the level must field.
    /// </summary>
    [Theory]
    [InlineData(5, 3)]
    [InlineData(8, 4)]
    [InlineData(10, 5)]
    [InlineData(11, 6)]
    public void The_jet_levels_have_armed_enemy_planes_patrolling_inside_their_airspace(int level, int planes)
    {
        using var run = PlayedLevel.Start(level);
        var pilots = run.Host.FindComponents<EnemyPlaneAI>(includeInactive: false);
        Assert.Equal(planes, pilots.Count);
        var starts = pilots.Select(p => p.transform.position).ToList();
        var jet = run.Hub.jet!.GetComponent<FlightSystem>()!;
        Assert.True(jet.AreaHalfSize.X >= 300f && jet.AreaHalfSize.Y >= 300f, $"airspace {jet.AreaHalfSize}");

        run.Host.RunFor(5f);

        for (int i = 0; i < pilots.Count; i++)
        {
            var p = pilots[i].transform.position;
            // The distance is measured in a straight line from the start, so a plane that hangs
            // still or circles tightly on the spot fails.
            Assert.True(Vector3.Distance(p, starts[i]) > 50f, $"plane {i} did not fly");
            Assert.InRange(p.Y, 20f, jet.Ceiling + jet.CeilingMargin);
            // The airspace is a flat rectangle: the Y of AreaHalfSize limits the world's Z axis,
            // and height is checked separately above.
            Assert.True(MathF.Abs(p.X) <= jet.AreaHalfSize.X + jet.AreaMargin && MathF.Abs(p.Z) <= jet.AreaHalfSize.Y + jet.AreaMargin);
            var plane = pilots[i].GetComponent<DamageManager>()!;
            Assert.Equal(AirCombatPart.PlaneHitPoints, plane.HP);
            Assert.NotNull(plane.wreck!.GetComponent<PlaneWreck>());
        }
    }

    [Fact]
    public void The_jets_gun_shoots_a_plane_down_for_a_kill_and_its_wreck_falls_smoking_to_the_ground()
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        var (jet, plane) = JetBehind(run, 0);

        // Allows up to 360 frames, 6 s at 60 frames a second. The centred stick and the trigger
        // are given again each frame, and the loop ends as soon as the plane dies.
        for (int i = 0; i < 60 * 6 && !plane.isDead; i++)
        {
            jet.AxisControl(Vector2.Zero);
            jet.WeaponControl!.LaunchWeapon();
            run.Host.Step();
        }

        Assert.True(plane.isDead, $"the plane has {plane.HP} left");
        Assert.Equal(1, run.Hub.enemiesKilledSoFar);
        run.Host.Step();
        var wreck = Assert.Single(run.Host.FindComponents<PlaneWreck>(includeInactive: false));
        Assert.True(wreck.GetComponentsInChildren<ParticleBurst>().Any(p => p.isEmitting), "no smoke");
        Assert.True(run.Host.RunUntil(() => wreck.Landed, 60 * 15), "the wreck never came down");
        Assert.InRange(wreck.transform.position.Y, 0f, 1f);
        Assert.True(wreck.GetComponentsInChildren<ParticleBurst>().Any(p => p.isEmitting), "the wreck stopped smoking");
    }

    /// <summary>
    /// The ways the test brings the victim down: a blast credited to another plane, a crash with
    /// that plane, or damage with no one named as its source.
    /// </summary>
    public enum Loss
    {
        AnotherPlanesRocket,
        Collision,
        NoKiller,
    }

    [Theory]
    [InlineData(Loss.AnotherPlanesRocket)]
    [InlineData(Loss.Collision)]
    [InlineData(Loss.NoKiller)]
    public void A_plane_lost_to_anything_but_the_jet_counts_no_kill(Loss loss)
    {
        using var run = PlayedLevel.Start(BankQuarter);
        run.DismissObjective();
        var pilots = run.Host.FindComponents<EnemyPlaneAI>(includeInactive: false);
        var victim = pilots[0].GetComponent<DamageManager>()!;
        var other = pilots[1];
        // So little health is left that the blast of 20 or the direct hit of 10 is enough to kill.
        victim.HP = 5f;
        switch (loss)
        {
            case Loss.AnotherPlanesRocket:
                Explosion.Spawn(victim.transform.position, 6f, 20f, other.gameObject);
                break;
            case Loss.Collision:
                // Both planes now share one spot, and the steps after the switch let the collision
                // take effect.
                other.transform.position = victim.transform.position;
                break;
            case Loss.NoKiller:
                victim.ApplyDamage(10f, null);
                break;
        }

        run.Host.Step(3);

        Assert.True(victim.isDead);
        Assert.Equal(0, run.Hub.enemiesKilledSoFar);
        Assert.Equal(1, GameConstants.reasonOfFailure);
    }

    /// <summary>The jet flying, 60 units behind an enemy plane that holds its course straight and level.</summary>
    private static (FlightSystem Jet, DamageManager Plane) JetBehind(PlayedLevel run, int which)
    {
        var pilot = run.Host.FindComponents<EnemyPlaneAI>(includeInactive: false)[which];
        // With its pilot off, nothing steers the plane away from the heading set below.
        pilot.enabled = false;
        var flight = pilot.GetComponent<FlightSystem>()!;
        flight.ResetAttitude(0f, 26f);
        // Heading 0 looks along +Z, so taking 60 off Z puts the jet straight behind the plane with
        // its nose towards it.
        var jet = AirCombatPart.FlyJetNow(run.Hub, pilot.transform.position - new Vector3(0f, 0f, 60f), 0f);
        return (jet, pilot.GetComponent<DamageManager>()!);
    }
}

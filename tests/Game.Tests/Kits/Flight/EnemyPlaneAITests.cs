/*
 * Checks the pilot AI in two situations: with an inactive target it must circle its post without
 * shooting, and with an active one crossing nearby it must turn, aim and hit. Each test builds
 * planes through FlightFixture, steps many frames and judges the flight by values gathered along
 * the way.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class EnemyPlaneAITests
{
    [Fact]
    public void With_no_target_flying_the_pilot_circles_its_post_and_holds_fire()
    {
        using var f = new FlightFixture();
        var plane = Pilot(new Vector3(100f, 60f, 0f));
        var idle = FlightFixture.Target(new Vector3(100f, 60f, 60f));
        idle.gameObject.SetActive(false);
        plane.Target = idle.transform;
        plane.SetPost(new Vector3(0f, 60f, 0f), 100f);
        float farthest = 0f;
        float headingTurned = 0f;
        var lastForward = plane.transform.forward;

        // At 60 frames a second this is 40 seconds, long enough for more than one full circle.
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Host.Step();
            var p = plane.transform.position;
            // The post lies at X 0, Z 0, so the horizontal length of the position is the distance
            // from it. The plane starts 100 away, on its patrol radius.
            farthest = MathF.Max(farthest, new Vector2(p.X, p.Z).Length());
            var fwd = plane.transform.forward;
            // Adding signed changes through DeltaAngle avoids a jump at the wrap: going from 179°
            // to -179° adds 2°, not -358°. Left and right turns cancel, so weaving alone does not
            // reach 360°.
            headingTurned += MathUtil.DeltaAngle(MathF.Atan2(lastForward.X, lastForward.Z) * MathUtil.Rad2Deg, MathF.Atan2(fwd.X, fwd.Z) * MathUtil.Rad2Deg);
            lastForward = fwd;
        }

        Assert.False(plane.Engaged);
        Assert.InRange(farthest, 60f, 190f);
        Assert.True(MathF.Abs(headingTurned) > 360f, $"turned {headingTurned}° in 40 s");
        Assert.InRange(plane.transform.position.Y, 40f, 80f);
        Assert.Equal(0, ProjectileField.Current.Count);
    }

    [Fact]
    public void A_target_in_sight_is_turned_onto_and_shot_at_while_in_front()
    {
        using var f = new FlightFixture();

        // The target crosses behind the pilot's right shoulder at cruise speed, straight and level.
        var pilot = Pilot(new Vector3(0f, 60f, 0f));
        var target = FlightFixture.Plane(new Vector3(120f, 70f, -60f), hp: 1e5f, heading: 0f);
        var targetDamage = target.GetComponent<DamageManager>()!;
        pilot.Target = target.transform;
        bool inFront = false;

        // Stops at the first hit or after 20 seconds. The exact comparison works because HP keeps
        // its starting value until damage is applied.
        for (int i = 0; i < 60 * 20 && targetDamage.HP == 1e5f; i++)
        {
            target.AxisControl(Vector2.Zero);
            f.Host.Step();
            var to = Vector3.Normalize(target.transform.position - pilot.transform.position);
            // A dot product above 0.99 is within about 8° of the nose. The flag stays set once
            // reached, since the target may drift out of line again.
            inFront |= Vector3.Dot(to, pilot.transform.forward) > 0.99f;
        }

        Assert.True(pilot.Engaged);
        Assert.True(inFront, "the pilot never got the target in front");
        Assert.True(targetDamage.HP < 1e5f, "the pilot never hit");
        Assert.Same(pilot.gameObject, targetDamage.LastAttacker);
    }

    private static EnemyPlaneAI Pilot(Vector3 at)
    {
        var flight = FlightFixture.Plane(at);
        return flight.gameObject.AddComponent<EnemyPlaneAI>();
    }
}

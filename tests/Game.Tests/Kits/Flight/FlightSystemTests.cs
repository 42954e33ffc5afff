/*
 * Flies planes built by FlightFixture and checks cruise speed, steering, height limits, boost,
 * hover, bad input and wall contact. The tests mostly use Fly, which applies the same stick,
 * rudder and throttle before each step; those that steer two planes or inspect each frame run
 * their own loop. Outcomes are read from the transform and the FlightSystem's speed, usually with
 * tolerances because the plane eases towards its new state. Timings assume 60 frames a second.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Flight;

namespace SkyMech.Game.Tests.Kits.Flight;

public sealed class FlightSystemTests
{
    [Fact]
    public void The_game_speed_of_5_is_a_cruise_of_30_a_second_along_the_nose()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f), heading: 90f);

        // Four seconds at a steady 30 would cover 120 units, so the range from 80 tolerates a
        // slower start. Heading 90° points the nose along +X, which is why Z should stay at 0.
        f.Fly(plane, 240);

        Assert.Equal(30f, plane.CurrentSpeed, 2);
        var p = plane.transform.position;
        Assert.InRange(p.X, 80f, 120f);
        Assert.Equal(0f, p.Z, 1);
        Assert.Equal(60f, p.Y, 1);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1)]   // stick right: banks and turns right (towards +X)
    [InlineData(-1f, 0f, 0f, -1)]
    [InlineData(0f, 0f, 1f, 1)]   // yaw alone turns too
    public void The_stick_and_the_rudder_turn_the_plane(float x, float y, float turn, int side)
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));

        f.Fly(plane, 90, new Vector2(x, y), turn);

        // The nose starts along +Z with X at 0, so the sign of forward.X tells the side. In level
        // flight, 0.3 is a turn of about 17°.
        Assert.Equal(side, Math.Sign(plane.transform.forward.X));
        Assert.True(MathF.Abs(plane.transform.forward.X) > 0.3f, $"forward {plane.transform.forward}");
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(-1f, -1)]
    public void Pitch_climbs_or_dives_and_the_nose_levels_when_the_stick_is_let_go(float y, int climb)
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 80f, 0f));

        // The stick is held for 40 frames and the checks follow at once, before the nose has time
        // to level.
        f.Fly(plane, 40, new Vector2(0f, y));
        Assert.Equal(climb, Math.Sign(plane.transform.forward.Y));
        Assert.Equal(climb, Math.Sign(plane.transform.position.Y - 80f));

        // Ten seconds with a centred stick; the 0.05 limit is a pitch of about 3°.
        f.Fly(plane, 600);
        Assert.True(MathF.Abs(plane.transform.forward.Y) < 0.05f, $"forward {plane.transform.forward}");
    }

    [Fact]
    public void A_dive_at_the_ground_pulls_up_above_the_floor_and_a_climb_stops_under_the_ceiling()
    {
        using var f = new FlightFixture();
        var diver = FlightFixture.Plane(new Vector3(0f, 30f, 0f));
        var climber = FlightFixture.Plane(new Vector3(50f, 140f, 0f));
        float lowest = float.MaxValue, highest = float.MinValue;

        // Both planes hold full stick against their limit for 15 seconds, and the extremes are
        // kept because a brief overshoot would not show in the final position.
        for (int i = 0; i < 900; i++)
        {
            diver.AxisControl(new Vector2(0f, -1f));
            climber.AxisControl(new Vector2(0f, 1f));
            f.Host.Step();
            lowest = MathF.Min(lowest, diver.transform.position.Y);
            highest = MathF.Max(highest, climber.transform.position.Y);
        }

        // The diver may dip below Floor while pulling up, but not under half of it; the climber
        // may pass Ceiling by no more than CeilingMargin.
        Assert.True(lowest >= diver.Floor * 0.5f, $"lowest {lowest}");
        Assert.True(highest <= climber.Ceiling + climber.CeilingMargin, $"highest {highest}");
        Assert.True(diver.CurrentSpeed > 20f && climber.CurrentSpeed > 20f, "no stall at the limits");
    }

    [Fact]
    public void Speed_0_brings_the_plane_to_a_hover_and_boost_is_faster_until_its_charge_runs_out()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        f.Fly(plane, 180);
        float cruise = plane.CurrentSpeed;

        plane.Boost(true);
        f.Fly(plane, 120);
        Assert.True(plane.CurrentSpeed > cruise * 1.5f, $"boost {plane.CurrentSpeed}");
        Assert.True(plane.BoostCharge < 1f);
        // Boost is not switched off by the test. Ten more seconds drain the charge, after which
        // Boosting must clear itself and the speed settle back to cruise.
        f.Fly(plane, 600);
        Assert.False(plane.Boosting);
        Assert.Equal(cruise, plane.CurrentSpeed, 1);

        plane.Speed = 0f;
        f.Fly(plane, 180);
        // Exact equality is intended: a hover has to reach 0 and hold its position, not creep
        // along at a tiny speed.
        Assert.Equal(0f, plane.CurrentSpeed);
        var still = plane.transform.position;
        f.Fly(plane, 10);
        Assert.Equal(still, plane.transform.position);
    }

    /// <summary>
    /// Each row gives axis, other and speed. The test feeds axis to the stick's X and the throttle,
    /// other to the stick's Y and the rudder, and sets speed once as the plane's Speed.
    /// </summary>
    public static TheoryData<float, float, float> WildInputs => new()
    {
        { float.NaN, float.NaN, 5f },
        { float.PositiveInfinity, float.NegativeInfinity, 5f },
        { 1e30f, -1e30f, 5f },
        { 0.5f, 0.5f, float.NaN },
        { 0.5f, 0.5f, float.PositiveInfinity },
        { 1f, 1f, 1e30f },
        { -1f, 0.3f, -50f },
    };

    [Theory]
    [MemberData(nameof(WildInputs))]
    public void No_input_puts_a_NaN_or_a_runaway_speed_into_the_transform(float axis, float other, float speed)
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        plane.Speed = speed;
        plane.Boost(true);

        // Checking inside the loop catches a bad value that lasts a single frame and is repaired
        // by the next.
        for (int i = 0; i < 300; i++)
        {
            plane.AxisControl(new Vector2(axis, other));
            plane.TurnControl(other);
            plane.SpeedUp(axis);
            f.Host.Step();
            var p = plane.transform.position;
            var r = plane.transform.rotation;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position {p}");
            Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W), $"rotation {r}");
            Assert.InRange(plane.Velocity.Length(), 0f, plane.MaxSpeed + 0.01f);
        }
    }

    [Fact]
    public void A_NaN_position_from_outside_is_put_back_to_the_last_good_one()
    {
        using var f = new FlightFixture();
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f));
        f.Fly(plane, 30);
        var good = plane.transform.position;

        // Writes straight to the transform, bypassing the control methods, so the flight step
        // itself has to notice the NaN and recover.
        plane.transform.position = new Vector3(float.NaN, 0f, 0f);
        f.Fly(plane, 1);

        var p = plane.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        // One frame at cruise covers about 0.5 units, so a limit of 2 allows for normal travel
        // after the position is restored.
        Assert.True(Vector3.Distance(p, good) < 2f, $"{p} vs {good}");
    }

    [Fact]
    public void A_plane_flown_into_a_wall_glances_off_it_hurt_once_and_never_passes_through()
    {
        using var f = new FlightFixture();
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 50f, 60f);
        // The wall is 4 deep and centred on Z 60, so its near face is at Z 58. The plane's 20°
        // heading brings it in at a slant.
        wall.AddComponent<BoxCollider>().size = new Vector3(200f, 100f, 4f);
        var plane = FlightFixture.Plane(new Vector3(0f, 60f, 0f), heading: 20f);
        var damage = plane.GetComponent<DamageManager>()!;
        float deepest = 0f;

        for (int i = 0; i < 240; i++)
        {
            f.Fly(plane, 1);
            deepest = MathF.Max(deepest, plane.transform.position.Z);
        }

        Assert.True(deepest < 58f - 1f, $"reached z {deepest}");
        Assert.True(plane.transform.forward.Z < 0f, $"still heading into the wall: {plane.transform.forward}");
        Assert.True(plane.CurrentSpeed > 20f, $"speed {plane.CurrentSpeed}");
        // The HP must drop by at least 1 but by no more than one impact at the cruise speed of 30
        // would cost, which rules out repeated damage while touching the wall.
        Assert.InRange(damage.HP, 100f - (30f * plane.CrashDamage), 100f - 1f);
    }
}

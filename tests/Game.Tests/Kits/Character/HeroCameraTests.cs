/*
 * Checks the follow camera behind the robot: its pitch limits, yaw, target lock, trailing, wall
 * avoidance and shoulder offset. Each test builds its own HeroRig, feeds axes or sets camera
 * fields, lets the host run, and compares the camera's position and direction with a pivot set
 * camera height above the robot. Yaw 0 looks along +Z and 90 along +X, while a positive pitch
 * looks down. Tests that change the pose directly call Snap before stepping, so that they measure
 * the new pose.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Game.Tests.Kits.Character;

public sealed class HeroCameraTests
{
    /// <summary>
    /// Ten seconds of held input is enough to reach the limit from the starting pitch. Equal
    /// limits, as in 5 and 5, pin the pitch whichever way the input pushes.
    /// </summary>
    [Theory]
    [InlineData(1f, -20, 60, 60f)]
    [InlineData(-1f, -20, 60, -20f)]
    [InlineData(1f, -50, 60, 60f)]
    [InlineData(-1f, 5, 5, 5f)]
    [InlineData(1f, 5, 5, 5f)]
    public void Pitch_stays_within_the_limits(float input, int min, int max, float expected)
    {
        using var rig = new HeroRig();
        rig.Camera.minAngleY = min;
        rig.Camera.maxAngleY = max;
        rig.Host.SetAxis("Vertical_Touch", input);

        rig.Host.RunFor(10f);

        Assert.Equal(expected, rig.Camera.angleV, 3);
        // Recomputes the pitch from the view direction, so the limit is proved on the actual
        // transform and not only on the stored angle. The sign flips because a positive pitch
        // points forward.Y downwards.
        float pitch = MathF.Asin(-rig.Camera.transform.forward.Y) * MathUtil.Rad2Deg;
        Assert.Equal(expected, pitch, 1);
    }

    [Fact]
    public void Yaw_follows_the_touch_axis_and_the_camera_keeps_the_robot_in_view()
    {
        using var rig = new HeroRig();
        float start = rig.Camera.angleH;
        rig.Host.SetAxis("Horizontal_Touch", 0.5f);
        rig.Host.RunFor(1f);
        rig.Host.SetAxis("Horizontal_Touch", 0f);
        rig.Host.Step();

        // Half input for one second turns the view by half of horizontalSpeed; the comparison
        // rounds to whole degrees, which leaves room for a frame more or less.
        Assert.Equal(start + (0.5f * rig.Camera.horizontalSpeed), rig.Camera.angleH, 0);

        // Held still, the view does not drift, and it looks at the pivot above the robot.
        float held = rig.Camera.angleH;
        rig.Host.RunFor(0.5f);
        // An exact comparison: with the axis at zero the angle may not change at all.
        Assert.Equal(held, rig.Camera.angleH);
        var pivot = rig.Position + new Vector3(0f, rig.Camera.height, 0f);
        var toPivot = pivot - rig.Camera.transform.position;
        Assert.Equal(rig.Camera.distance, toPivot.Length(), 2);
        // A dot product above 0.999 allows about 2.5 degrees between the view direction and the
        // line to the pivot.
        Assert.True(Vector3.Dot(Vector3.Normalize(toPivot), rig.Camera.transform.forward) > 0.999f);
    }

    [Fact]
    public void A_lock_swings_the_view_round_to_the_target_and_releasing_it_stops_the_swing()
    {
        using var rig = new HeroRig();
        // The enemy stands 20 units along +X, which is a yaw of 90 seen from the robot.
        var enemy = SkyMech.Game.Tests.Kits.Shooter.ShooterFixture.Soldier(100f, rig.Position + new Vector3(20f, 0f, 0f));
        Assert.Equal(0f, rig.Camera.angleH, 1);

        rig.Ctrl.AutoAim();
        rig.Host.RunFor(2f);

        // The enemy stands due right of the robot: the view now looks that way, from behind the robot.
        Assert.Equal(90f, rig.Camera.angleH, 0);
        var look = rig.Camera.transform.forward;
        Assert.True(look.X > 0.9f, $"view not turned to the target: {look}");

        // AutoAim is a toggle: the second call drops the lock. The enemy then moves behind the
        // robot, to yaw 180, so a lock still held would turn the camera.
        rig.Ctrl.AutoAim();
        float released = rig.Camera.angleH;
        enemy.transform.position = rig.Position + new Vector3(0f, 0f, -20f);
        rig.Host.RunFor(1f);
        Assert.Equal(released, rig.Camera.angleH);
    }

    [Fact]
    public void Follows_the_robot_smoothly()
    {
        using var rig = new HeroRig();
        rig.Host.SetAxis("Vertical", 1f);
        rig.Host.RunFor(1f);

        // Mid-run the camera trails a little; once the robot stops it settles at its distance.
        var pivot = rig.Position + new Vector3(0f, rig.Camera.height, 0f);
        float gap = Vector3.Distance(pivot, rig.Camera.transform.position);
        Assert.True(gap > rig.Camera.distance + 0.05f, $"no lag: {gap}");

        rig.Host.SetAxis("Vertical", 0f);
        rig.Host.RunFor(2f);
        // The pivot is worked out again because the robot moved on before it came to rest.
        pivot = rig.Position + new Vector3(0f, rig.Camera.height, 0f);
        Assert.Equal(rig.Camera.distance, Vector3.Distance(pivot, rig.Camera.transform.position), 2);
    }

    [Fact]
    public void A_wall_behind_the_robot_pulls_the_camera_in()
    {
        using var rig = new HeroRig();

        // Turn the view so the building stands behind the robot.
        rig.Robot.transform.position = new Vector3(0f, 0f, 12f);
        rig.Host.Step();
        rig.Camera.angleH = 180f;
        rig.Camera.distance = 10f;
        rig.Camera.Snap();
        rig.Host.Step();
        var pivot = rig.Position + new Vector3(0f, rig.Camera.height, 0f);
        float gap = Vector3.Distance(pivot, rig.Camera.transform.position);
        // The face nearest the robot is the centre minus half the depth; the camera must stay on
        // the smaller-Z side of it.
        float wall = HeroRig.BuildingCenter.Z - (HeroRig.BuildingSize.Z / 2f);
        Assert.True(gap < rig.Camera.distance - 1f, $"not pulled in: {gap}");
        Assert.True(rig.Camera.transform.position.Z < wall, $"camera inside the wall: {rig.Camera.transform.position}");

        // With collision off, a single step is enough to restore the full distance. The robot has
        // not moved, so the earlier pivot still holds.
        rig.Camera.collide = false;
        rig.Host.Step();
        Assert.Equal(rig.Camera.distance, Vector3.Distance(pivot, rig.Camera.transform.position), 2);
    }

    [Fact]
    public void Pulled_in_behind_a_wall_the_camera_eases_back_out_once_the_way_is_clear()
    {
        using var rig = new HeroRig();
        rig.Camera.distance = 10f;
        rig.Robot.transform.position = new Vector3(0f, 0f, 12f);
        rig.Camera.angleH = 180f;
        rig.Camera.Snap();
        rig.Host.Step();
        float pulled = rig.Camera.CurrentDistance;
        // The upper bound keeps the next part meaningful: from 7.5 at most, the first frame may
        // reach less than 9, so a jump straight to 10 fails.
        Assert.InRange(pulled, 0.2f, 7.5f);

        // Turned away from the wall the view is clear again: the camera drifts back out rather than jumping.
        rig.Camera.angleH = 0f;
        var trace = new List<float>();
        for (int i = 0; i < 150; i++)
        {
            rig.Host.Step();
            trace.Add(rig.Camera.CurrentDistance);
        }

        Assert.True(trace[0] < pulled + 1.5f, $"jumped out from {pulled} to {trace[0]}");
        // Pairs each frame with the one after it, so the distance may never shrink on the way out;
        // 1e-4 absorbs rounding.
        Assert.All(trace.Zip(trace.Skip(1)), p => Assert.True(p.Second >= p.First - 1e-4f, "went back in with nothing in the way"));
        Assert.Equal(rig.Camera.distance, trace[^1], 1);
    }

    [Fact]
    public void Over_the_shoulder_the_robot_stands_left_of_the_views_centre_and_walls_at_the_side_keep_it_close()
    {
        using var rig = new HeroRig();
        rig.Camera.shoulderOffset = 0.9f;
        rig.Camera.Snap();
        rig.Host.Step();
        var toRobot = rig.Position + new Vector3(0f, rig.Camera.height, 0f) - rig.Camera.transform.position;
        // The offset moves the camera to the right, so the robot lies about 0.9 to the left along
        // the camera's right axis; 0.8 leaves a margin.
        Assert.True(Vector3.Dot(toRobot, rig.Camera.transform.right) < -0.8f, $"robot not left of centre: {toRobot}");

        // A wall just right of the robot: the shoulder point stays on the robot's side of it.
        var wall = new GameObject("SideWall");
        // The wall is centred 1.1 to the right and is 0.4 wide, so its near face is 0.9 from the
        // robot, right where the shoulder point would be. Its length of 30 along Z also covers the
        // camera behind the robot.
        wall.transform.position = rig.Position + new Vector3(1.1f, 2f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(0.4f, 4f, 30f);
        rig.Host.Step(2);
        // The camera keeps collisionRadius clear of the face at 0.9, with 0.01 of slack. The
        // absolute X works because the robot stands at X 0 and the view yaw is 0.
        Assert.True(rig.Camera.transform.position.X < 0.9f - rig.Camera.collisionRadius + 0.01f, $"camera in the side wall: {rig.Camera.transform.position}");
    }
}

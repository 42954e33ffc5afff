/*
 * Checks how traffic cars follow their loops, stop for whoever stands ahead and start again.
 * TrafficTests builds a single car on a long rectangular loop and puts capsules in front of it,
 * while StreetTrafficTests plays whole levels and follows the vehicles placed there. Stopping and
 * restarting are read from the PathMover's isPaused and isMoving, and in the single-car tests also
 * from the wheel animation. Blockers are placed relative to the car's current position, so the
 * order of moving, blocking and running time matters.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Gameplay.Worlds;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Tests.Gameplay;

/// <summary>A traffic car on its loop, and who may stand in its way.</summary>
public sealed class TrafficTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly PathMover car;

    /// <summary>
    /// The car is built with activation deferred, so its components come alive together once the
    /// using block closes. The three steps afterwards let it get under way before a test reads it.
    /// </summary>
    public TrafficTests()
    {
        using (host.Runtime.DeferActivation())
        {
            var route = new TrafficData { Path = [[0f, 0f], [200f, 0f], [200f, 20f], [0f, 20f]], Vehicles = ["car"], Speed = 6f };
            car = TrafficBuilder.Build(new GameObject("World").transform, [route]).Single();
        }

        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_car_drives_its_loop_with_turning_wheels_until_the_robot_or_an_enemy_stands_ahead()
    {
        var from = car.transform.position;
        host.RunFor(1f);
        // At 6 m/s one second covers about 6 m; the lower bound allows for a little lost time.
        Assert.InRange(Vector3.Distance(from, car.transform.position), 5f, 6.5f);
        Assert.True(car.isMoving);
        Assert.True(WheelsTurning());

        // Scenery and people with no part in the fight are driven past.
        var crate = Blocker("Crate", WorldBuilder.EnvironmentTag);
        host.RunFor(0.5f);
        Assert.True(car.isMoving);

        var robot = Blocker("Robot", "Player");
        host.RunFor(0.2f);
        Assert.True(car.isPaused);
        Assert.False(WheelsTurning());
        var stopped = car.transform.position;
        host.RunFor(2f);
        // Exact equality: a paused car must not creep at all, even over two seconds.
        Assert.Equal(stopped, car.transform.position);

        Away(robot);
        Away(crate);
        host.RunFor(0.2f);
        Assert.True(car.isMoving);
        Assert.True(WheelsTurning());
    }

    [Fact]
    public void Of_two_overlapping_blockers_the_first_to_leave_restarts_the_car_and_the_other_stops_it_again()
    {
        var robot = Blocker("Robot", "Player");
        var enemy = Blocker("Soldier", "Enemy");
        host.RunFor(0.5f);
        Assert.True(car.isPaused);
        var stopped = car.transform.position;

        // Nothing counts the two: the robot's leaving restarts the car at once...
        Away(robot);
        bool restarted = false;
        // The restart may last just a moment before the other blocker stops the car again, so
        // isMoving is checked after every step rather than once at the end.
        for (int i = 0; i < 3 && !restarted; i++)
        {
            host.Step();
            restarted = car.isMoving;
        }

        Assert.True(restarted, "the first blocker to leave did not restart the car");

        // ...and the soldier still standing there stops it again at the next physics step.
        host.RunFor(0.5f);
        Assert.True(car.isPaused);
        // The brief restart may carry the car forward, but by less than half a metre.
        Assert.InRange(Vector3.Distance(stopped, car.transform.position), 0f, 0.5f);

        Away(enemy);
        host.RunFor(1f);
        Assert.True(car.isMoving);
        // One second at 6 m/s would be about 6 m, so more than 4 m shows that the car really left
        // and did not stop again.
        Assert.True(Vector3.Distance(stopped, car.transform.position) > 4f);
    }

    [Fact]
    public void A_car_stopped_by_an_enemy_drives_on_once_the_enemy_is_shot_dead_in_its_way()
    {
        var soldier = Blocker("Soldier", "Enemy");
        var damage = soldier.AddComponent<SkyMech.Game.Kits.Shooter.CharacterDamage>();
        // Created within the BuildTemplates scope, so the corpse serves as a template for the
        // replacement and not as another body standing in the lane.
        using (GameObject.BuildTemplates())
        {
            damage.deadReplacement = new GameObject("Corpse");
        }

        host.RunFor(0.5f);
        Assert.True(car.isPaused);

        // The soldier falls where it stood: untagged at once, its body replaced by the corpse.
        damage.ApplyDamage(1000f, Vector3.Zero, Vector3.Zero, null, true, false);
        host.RunFor(1f);
        Assert.False(soldier.IsAlive());
        Assert.True(car.isMoving);
        Assert.True(WheelsTurning());
    }

    [Fact]
    public void Vehicles_spread_along_a_loop_and_turn_its_corners_in_steps()
    {
        var square = new List<Vector3> { new(0f, 0f, 0f), new(40f, 0f, 0f), new(40f, 0f, 40f), new(0f, 0f, 40f) };
        var rounded = TrafficBuilder.Rounded(square, TrafficBuilder.CornerRadius);
        // Four corners become seven points apiece, 4 * 7 = 28.
        Assert.Equal(28, rounded.Count);
        for (int i = 0; i < rounded.Count; i++)
        {
            // No step turns by more than a quarter of the corner.
            var a = rounded[i];
            // The indices wrap round, so the turns across the end of the list are checked too.
            var b = rounded[(i + 1) % rounded.Count];
            var c = rounded[(i + 2) % rounded.Count];
            // Segments of almost no length have no direction to normalize, so they are skipped.
            if (Vector3.Distance(a, b) > 1e-3f && Vector3.Distance(b, c) > 1e-3f)
            {
                // Rounding can push the dot product slightly beyond 1, where Acos would return
                // NaN; the clamp prevents that.
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(b - a), Vector3.Normalize(c - b)), -1f, 1f)) * MathUtil.Rad2Deg;
                Assert.True(turn <= 25f, FormattableString.Invariant($"{turn} at {i}: {a} {b} {c}"));
            }
        }

        // 60 m along the square is the whole 40 m first side plus 20 m of the second, giving (40,
        // 0, 20). The next corner follows, and the list ends with the corner just passed, which
        // closes the loop.
        var half = TrafficBuilder.StartingAt(square, 60f);
        Assert.Equal(new Vector3(40f, 0f, 20f), half[0]);
        Assert.Equal(new Vector3(40f, 0f, 40f), half[1]);
        Assert.Equal(square[1], half[^1]);
    }

    private bool WheelsTurning() => car.GetComponent<Animation>()!.isPlaying;

    /// <summary>Something standing just ahead of the car's bumper, on the car's lane.</summary>
    private GameObject Blocker(string name, string tag)
    {
        var go = new GameObject(name) { tag = tag };
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.9f, 0f);
        capsule.radius = 0.35f;
        capsule.height = 1.8f;
        // The capsule reaches from the ground to 1.8 m, and stands 4 m ahead of the car's origin
        // at the moment of the call. A car that has since moved needs a new blocker.
        go.transform.position = car.transform.position + (car.transform.forward * 4f);
        return go;
    }

    /// <summary>
    /// 50 m along Z is sideways from the first leg, which runs along X, and also lies beyond the
    /// return leg at Z = 20.
    /// </summary>
    private static void Away(GameObject blocker) => blocker.transform.position += new Vector3(0f, 0f, 50f);
}

/// <summary>The streets' traffic in a played level.</summary>
public sealed class StreetTrafficTests
{
    [Fact]
    public void In_the_city_centre_every_vehicle_keeps_going_round_past_the_gunmen()
    {
        using var level = PlayedLevel.Start(11);
        level.DismissObjective();
        // The parent's name separates street traffic from anything else in the level that uses a
        // PathMover.
        var cars = level.Host.FindComponents<PathMover>(includeInactive: false).Where(c => c.transform.parent?.name == TrafficBuilder.GroupName).ToList();
        Assert.Equal(8, cars.Count);
        // Distance is summed frame by frame, because a vehicle on a loop can end up near where it
        // began after a long drive.
        var driven = new float[cars.Count];
        var last = cars.Select(c => c.transform.position).ToArray();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            level.Host.Step();
            for (int i = 0; i < cars.Count; i++)
            {
                driven[i] += Vector3.Distance(last[i], cars[i].transform.position);
                last[i] = cars[i].transform.position;
            }
        }

        // 30 s at 7-8 m/s is some 200 m: a vehicle held by a gunman on its lane would stop far short of it.
        Assert.All(driven, d => Assert.True(d > 150f, FormattableString.Invariant($"a vehicle drove only {d:0} m in 30 s")));
    }

    [Fact]
    public void Traffic_keeps_moving_on_its_own_and_stops_short_of_the_robot_in_its_lane()
    {
        using var level = PlayedLevel.Start(9);
        level.DismissObjective();
        var cars = level.Host.FindComponents<PathMover>(includeInactive: false).Where(c => c.transform.parent?.name == TrafficBuilder.GroupName).ToList();
        Assert.Equal(5, cars.Count);
        Assert.All(cars, c => Assert.True(c.isMoving));

        var car = cars.OrderBy(c => MathF.Abs(c.transform.position.X)).First();
        var ahead = car.transform.position + (car.transform.forward * 9f);
        level.RobotBody.position = ahead;
        level.Host.RunFor(3f);
        Assert.True(car.isPaused);
        Assert.True(Vector3.Distance(car.transform.position, level.RobotBody.position) > 2.5f, "the car ran into the robot");
        Assert.All(cars.Where(c => c != car), c => Assert.True(c.isMoving));

        // The next car along the lane waits behind it rather than driving through it.
        var next = cars.Where(c => c != car && Vector3.Dot(c.transform.forward, car.transform.forward) > 0.9f)
            .OrderBy(c => Vector3.Distance(c.transform.position, car.transform.position)).First();
        Assert.True(level.Host.RunUntil(() => next.isPaused, 1200), "the next car did not queue");
        Assert.InRange(Vector3.Distance(next.transform.position, car.transform.position), 4f, 10f);

        level.RobotBody.position = ahead + new Vector3(0f, 0f, 30f);
        level.Host.RunFor(0.5f);
        Assert.True(car.isMoving);
        // The queued car can start only after the one in front has pulled away, so it gets two
        // more seconds.
        level.Host.RunFor(2f);
        Assert.True(next.isMoving);
    }
}

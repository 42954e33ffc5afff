/*
 * Checks that PathMover follows its waypoints at a set speed, reports its arrival, and treats
 * pause, resume and stop differently. The Mover helper loads a one-object scene and returns the
 * host with the mover, and the caller disposes that host. Expected positions come from speed times
 * elapsed time.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Game.Kits.Path;

namespace SkyMech.Game.Tests.Kits.Path;

public sealed class PathMoverTests
{
    private static (GameHost Host, PathMover Mover) Mover(params Vector3[] points)
    {
        var host = new GameHost();
        PathMover? mover = null;
        // The mover is created when the scene is built, not here, so the variable stays null until
        // the load and first step have run.
        host.Runtime.RegisterScene(new SceneDefinition("path", () =>
        {
            mover = new GameObject("Car").AddComponent<PathMover>();
            mover.waypoints.AddRange(points);
            mover.speed = 10f;
        }));
        host.LoadScene("path");
        host.Step();
        return (host, mover!);
    }

    [Fact]
    public void It_runs_the_path_at_its_speed_facing_the_way_and_says_when_it_arrives()
    {
        var (host, mover) = Mover(Vector3.Zero, new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f));
        using (host)
        {
            int arrived = 0;
            mover.Arrived += () => arrived++;
            mover.StartMove();
            // At speed 10 this covers 15 units: 10 along +Z, then 5 along +X, which puts X near 5
            // with a heading of 90°.
            host.RunFor(1.5f);
            Assert.InRange(mover.transform.position.X, 4.5f, 5.5f);
            Assert.Equal(10f, mover.transform.position.Z, 3);
            Assert.Equal(90f, mover.transform.eulerAngles.Y, 1);
            // Now 25 units' worth of time has passed on a 20-unit path, so the mover must rest
            // exactly on the last waypoint.
            host.RunFor(1f);
            Assert.Equal(new Vector3(10f, 0f, 10f), mover.transform.position);
            Assert.False(mover.isMoving);
            Assert.Equal(1, arrived);
        }
    }

    [Fact]
    public void A_timed_pause_ends_by_itself_an_open_one_waits_for_resume_and_a_stop_is_for_good()
    {
        var (host, mover) = Mover(Vector3.Zero, new Vector3(0f, 0f, 100f));
        using (host)
        {
            mover.StartMove();
            mover.Pause(0.5f);
            host.RunFor(0.4f);
            Assert.Equal(0f, mover.transform.position.Z);
            // One second has passed since the start; less the 0.5 second pause, that leaves about
            // 5 units of travel.
            host.RunFor(0.6f);
            Assert.InRange(mover.transform.position.Z, 4f, 6f);

            mover.Pause();
            float held = mover.transform.position.Z;
            host.RunFor(3f);
            Assert.Equal(held, mover.transform.position.Z);
            mover.Resume();
            host.RunFor(1f);
            Assert.InRange(mover.transform.position.Z, held + 9f, held + 11f);

            mover.Stop();
            held = mover.transform.position.Z;
            // Unlike after Pause, Resume must have no effect once Stop was called.
            mover.Resume();
            host.RunFor(1f);
            Assert.Equal(held, mover.transform.position.Z);
        }
    }
}

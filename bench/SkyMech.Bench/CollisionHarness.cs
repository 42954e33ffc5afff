using System.Diagnostics;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay;
using SkyMech.Game.Kits.Character;

namespace SkyMech.Bench;

/// <summary>
/// What collision and the camera's wall cast cost per frame on the heaviest level, headless: the whole frame
/// with the robot walking round the streets into whatever is there, and with it backed against a building
/// so the camera behind it is pulled in every frame. Beside each whole frame, the physics step (bodies pushed
/// out of colliders, trigger overlaps and their callbacks) and the camera's two sphere casts, each timed alone
/// at the same moment of play. Bytes per frame count the whole frame: walking meets new walls (each new contact
/// is a collision callback with its own event object) and gunners; backed to the wall nothing new happens.
/// </summary>
public static class CollisionHarness
{
    private const int Warm = 300;
    private const int Measured = 3000;
    private const int Slices = 10;
    private const int Repeats = 2000;
    private const float Frame = 1f / 60f;
    private const float FixedStep = 0.02f;

    public static int Run()
    {
        Console.WriteLine($"level {GameLevel.Heaviest} headless, best mean of {Slices} slices of {Measured / Slices} frames; parts timed alone, {Repeats} calls each:");
        Console.WriteLine("scenario         | colliders | frame µs | physics µs/frame | camera casts µs/frame | collision+camera share | B per frame | camera pulled in");
        bool ok = Measure("walking", backAgainstAWall: false, steady: false);
        ok &= Measure("backed to a wall", backAgainstAWall: true, steady: true);
        Console.WriteLine(ok ? "within the target: every frame under 0.5 ms, 0 B per steady frame" : "MISSED the target: a frame over 0.5 ms, or bytes in a steady frame");
        return ok ? 0 : 1;
    }

    private static bool Measure(string name, bool backAgainstAWall, bool steady)
    {
        using var host = GameLevel.StartHeadless(GameLevel.Heaviest);
        var hub = GamePlayManager.Instance!;
        var robot = hub.myPlayer!.GetComponentInChildren<HeroCtrl>()!;
        var camera = host.FindComponents<HeroCamera>(includeInactive: false).First(c => c.target is not null);
        if (backAgainstAWall)
        {
            StandWithBackToAWall(hub.myPlayer!.transform, robot, camera);
        }

        // Walking: forward while the view turns slowly, so the robot circles into buildings, props and cars.
        // Backed to a wall: walking backwards into it, the camera behind the robot inside the wall's line.
        host.SetAxis("Vertical", backAgainstAWall ? -1f : 1f);
        host.SetAxis("Horizontal_Touch", backAgainstAWall ? 0f : 0.12f);
        Run(host, Warm);

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double frame = double.MaxValue;
        for (int slice = 0; slice < Slices; slice++)
        {
            long start = Stopwatch.GetTimestamp();
            Run(host, Measured / Slices);
            frame = Math.Min(frame, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (Measured / Slices));
        }

        double perFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Measured;
        float pulledIn = camera.distance - camera.CurrentDistance;

        // The parts alone, from where play left them.
        var world = Physics.World;
        double physics = Best(() => world.FixedStep(FixedStep)) * (Frame / FixedStep);
        double casts = Best(camera.Snap);
        double share = (physics + casts) / frame;
        Console.WriteLine($"{name,-16} | {world.Colliders.Count,9} | {frame,8:F1} | {physics,16:F1} | {casts,21:F2} | {share,22:P0} | {perFrame,11:F1} | {pulledIn,5:F2} m");

        // The whole frame stays under half a millisecond; a steady frame (pressed to the wall, nothing new
        // touched) allocates nothing.
        return frame < 500 && (!steady || perFrame == 0);
    }

    private static double Best(Action call)
    {
        double best = double.MaxValue;
        for (int slice = 0; slice < Slices; slice++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < Repeats / Slices; i++)
            {
                call();
            }

            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (Repeats / Slices));
        }

        return best;
    }

    private static void Run(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            GameLevel.MakeRobotDurable();
        }
    }

    /// <summary>The robot a step from the widest building's front, facing away from it, the view looking the same way.</summary>
    private static void StandWithBackToAWall(Transform player, HeroCtrl robot, HeroCamera camera)
    {
        var mask = Physics.AllLayers & ~(1 << robot.gameObject.layer);
        var wall = Physics.World.Colliders
            .OfType<BoxCollider>()
            .Where(c => !c.isTrigger && c.attachedRigidbody is null && c.bounds.size.Y > 6f)
            .Select(c => (c, at: new Vector3(c.bounds.center.X, 0.05f, c.bounds.max.Z + 0.9f)))
            .Where(w => !Physics.CheckSphere(w.at + new Vector3(0f, 1.2f, 0f), 0.8f, mask))
            .OrderByDescending(w => w.c.bounds.size.X)
            .First();
        player.SetPositionAndRotation(wall.at, Quaternion.Identity);
        robot.Body.velocity = Vector3.Zero;
        camera.angleH = 0f;
        camera.Snap();
    }
}

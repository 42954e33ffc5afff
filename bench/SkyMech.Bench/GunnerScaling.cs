using System.Diagnostics;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Bench;

/// <summary>
/// Headless frame cost of the heaviest level as its gunner count grows: the level's own gunners, then copies of
/// them spread around the robot, each with a range over the whole map so every one of them looks for the robot.
/// </summary>
public static class GunnerScaling
{
    private const int Warm = 240;
    private const int Measured = 3000;
    private const int Slices = 10;

    public static int Run()
    {
        Console.WriteLine($"level {GameLevel.Heaviest} headless, every gunner's range over the whole map, best mean of {Slices} slices of {Measured / Slices} frames:");
        Console.WriteLine("gunners | engaged | frame µs | per gunner µs | B per frame");
        foreach (int count in new[] { 17, 50, 100 })
        {
            Measure(count);
        }

        return 0;
    }

    private static void Measure(int count)
    {
        using var host = GameLevel.StartHeadless(GameLevel.Heaviest);
        var gunners = host.FindComponents<NPCAttack>(includeInactive: false);
        var robot = GameObject.FindWithTag("Player")!.transform.position;
        var rng = new System.Random(3);
        for (int i = gunners.Count; i < count; i++)
        {
            var template = gunners[i % gunners.Count].gameObject;
            float angle = (float)(rng.NextDouble() * Math.PI * 2);
            float distance = 12f + (float)(rng.NextDouble() * 40f);
            var at = robot + new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            EngineObject.Instantiate(template, at, Quaternion.Identity, template.transform.parent);
        }

        int total = GameLevel.ExtendGunnerRange(host);
        Run(host, Warm);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The best of several slices: on a shared machine the other loads only ever add time.
        double us = double.MaxValue;
        for (int slice = 0; slice < Slices; slice++)
        {
            long start = Stopwatch.GetTimestamp();
            Run(host, Measured / Slices);
            us = Math.Min(us, Stopwatch.GetElapsedTime(start).TotalMicroseconds / (Measured / Slices));
        }

        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        int engaged = host.FindComponents<NPCAttack>(includeInactive: false).Count(g => g.isAttacking);
        Console.WriteLine($"{total,7} | {engaged,7} | {us,8:F1} | {us / total,13:F2} | {(double)bytes / Measured:F1}");
    }

    private static void Run(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            GameLevel.MakeRobotDurable();
        }
    }
}

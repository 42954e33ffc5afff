using System.Diagnostics;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Engine.Raylib;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Bench;

/// <summary>
/// Headless frame cost of the heaviest level as its gunner count grows: the level's own gunners, then copies of
/// them spread around the robot, each with a range over the whole map so every one of them looks for the robot.
/// The gunners' own cost is the frame with their attack logic on less the same frame with it switched off.
/// </summary>
public static class GunnerScaling
{
    private const int Warm = 240;
    private const int Measured = 3000;
    private const int Slices = 10;

    public static int Run()
    {
        Console.WriteLine($"level {GameLevel.Heaviest} headless, every gunner's range over the whole map, best mean of {Slices} slices of {Measured / Slices} frames (main thread CPU time):");
        Console.WriteLine("gunners | engaged | frame µs | without their attack µs | gunners' own µs | per gunner µs | B per frame");
        // A first run unreported, so the first row is not the one that pays for the code's first, unoptimised calls.
        Measure(17, report: false);
        foreach (int count in new[] { 17, 50, 100 })
        {
            Measure(count);
        }

        return 0;
    }

    private static void Measure(int count, bool report = true)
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
        double us = BestFrame(host);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var attacks = host.FindComponents<NPCAttack>(includeInactive: false);
        int engaged = attacks.Count(g => g.isAttacking);
        foreach (var g in attacks)
        {
            g.enabled = false;
        }

        Run(host, Warm);
        double without = BestFrame(host);
        double own = Math.Max(0.0, us - without);
        if (!report)
        {
            return;
        }

        Console.WriteLine($"{total,7} | {engaged,7} | {us,8:F1} | {without,24:F1} | {own,15:F1} | {own / total,13:F2} | {(double)bytes / Measured:F1}");
    }

    /// <summary>
    /// The best mean of several slices, in the main thread's CPU time where it can be read (time spent waiting for
    /// a core does not count): on a shared machine the other loads only ever add time.
    /// </summary>
    private static double BestFrame(HeadlessHost host)
    {
        double us = double.MaxValue;
        for (int slice = 0; slice < Slices; slice++)
        {
            double cpu = ProcessCpu.ThreadNowMs();
            long start = Stopwatch.GetTimestamp();
            Run(host, Measured / Slices);
            double elapsed = double.IsNaN(cpu) ? Stopwatch.GetElapsedTime(start).TotalMicroseconds : (ProcessCpu.ThreadNowMs() - cpu) * 1000.0;
            us = Math.Min(us, elapsed / (Measured / Slices));
        }

        return us;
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

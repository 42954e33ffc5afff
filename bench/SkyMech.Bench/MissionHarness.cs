using System.Diagnostics;
using SkyMech.Engine.Hosting;
using SkyMech.Game;
using SkyMech.Game.Gameplay.Levels;

namespace SkyMech.Bench;

/// <summary>
/// Headless frame cost and managed bytes per frame of each mission level while its incident plays (from the
/// level object's start to just before the objective), beside the same level once in play.
/// </summary>
public static class MissionHarness
{
    private const int Warm = 30;

    public static int Run()
    {
        Console.WriteLine("level  incident ms/frame  B/frame   in play ms/frame  B/frame");
        foreach (var record in LevelCatalog.Load().Records.Where(r => r.Missions.Count > 0 && r.Missions[0] != "TutorialHandler"))
        {
            var host = new HeadlessHost(seed: 7);
            GameLevel.Register();
            GameBoot.StartLevel(record.Index, atOnce: true);

            // The level object comes on at 1 s; the incident runs until the objective.
            host.RunFor(1.2f);
            int frames = (int)((Math.Min(record.ObjectiveDelay, 9f) - 1.4f) / host.FrameTime);
            var (incidentMs, incidentBytes) = Measure(host, Math.Max(frames, 30));
            host.RunFor(record.ObjectiveDelay + 1f - SkyMech.Engine.Time.time);
            GameLevel.MakeRobotDurable();
            GameLevel.DismissObjective();
            host.Step(Warm);
            var (playMs, playBytes) = Measure(host, 300);
            Console.WriteLine(FormattableString.Invariant($"{record.Index,5}  {incidentMs,17:F3}  {incidentBytes,7:F1}   {playMs,16:F3}  {playBytes,7:F1}"));
            host.Dispose();
        }

        return 0;
    }

    private static (double Ms, double Bytes) Measure(HeadlessHost host, int frames)
    {
        host.Step(Warm);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        host.Step(frames);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (clock.Elapsed.TotalMilliseconds / frames, (double)allocated / frames);
    }
}

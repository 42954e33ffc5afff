using System.Diagnostics;
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game;
using SkyMech.Game.Gameplay.Levels;

namespace SkyMech.Bench;

/// <summary>
/// Headless frame cost and managed bytes per frame of each mission level while its incident plays (from the
/// level object's start until the cut-scene camera goes off), beside the same level once in play after it.
/// With --trace every frame that allocated is listed with its game time and bytes.
/// </summary>
public static class MissionHarness
{
    private const int Warm = 30;
    private const int Play = 600;

    /// <summary>The incident's camera, named as the mission scenes name it.</summary>
    private const string CutSceneCam = "CutSceneCam";

    /// <summary>Longest an incident may run before the harness calls it stuck.</summary>
    private const float LongestIncident = 20f;

    public static int Run(string[] args)
    {
        bool trace = args.Contains("--trace");
        var only = args.Where(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        Console.WriteLine("level  incident s  ms/frame  B/frame   in play ms/frame  B/frame");
        foreach (var record in LevelCatalog.Load().Records.Where(r => r.Missions.Count > 0 && r.Missions[0] != "TutorialHandler"))
        {
            if (only.Count > 0 && !only.Contains(record.Index))
            {
                continue;
            }

            var host = new HeadlessHost(seed: 7);
            GameLevel.Register();
            GameBoot.StartLevel(record.Index, atOnce: true);

            // The level object comes on at 1 s and its incident starts with it.
            host.RunFor(1.05f);
            GameLevel.MakeRobotDurable();
            var incident = Measure(host, () => GameObject.Find(CutSceneCam) is null || Time.time > LongestIncident, trace ? "incident" : null);

            // Past the objective (which may be due after the incident) and its dialog, the level in play.
            host.RunFor(MathF.Max(0f, record.ObjectiveDelay + 1f - Time.time));
            GameLevel.DismissObjective();
            host.Step(Warm);
            int left = Play;
            var play = Measure(host, () => --left < 0, trace ? "play" : null);
            Console.WriteLine(FormattableString.Invariant($"{record.Index,5}  {incident.Seconds,10:F1}  {incident.Ms,8:F3}  {incident.Bytes,7:F1}   {play.Ms,16:F3}  {play.Bytes,7:F1}"));
            host.Dispose();
        }

        return 0;
    }

    /// <summary>Steps until <paramref name="done"/>; wall time and bytes per frame, and the span in game time.</summary>
    private static (double Ms, double Bytes, float Seconds) Measure(HeadlessHost host, Func<bool> done, string? trace)
    {
        float from = Time.time;
        long total = 0;
        int frames = 0;
        var clock = new Stopwatch();
        while (!done())
        {
            GameLevel.MakeRobotDurable();
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            host.Step();
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            frames++;
            if (trace is not null && bytes > 0)
            {
                Console.WriteLine(FormattableString.Invariant($"    {trace} t={Time.time:F2} {bytes} B"));
            }
        }

        frames = Math.Max(frames, 1);
        return (clock.Elapsed.TotalMilliseconds / frames, (double)total / frames, Time.time - from);
    }
}

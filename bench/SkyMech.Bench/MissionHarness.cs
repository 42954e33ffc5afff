using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.Hosting;
using SkyMech.Game.Gameplay.Levels;

namespace SkyMech.Bench;

/// <summary>
/// Headless frame cost and managed bytes per frame of each mission level while its incident plays (from the
/// level object's start until the cut-scene camera goes off), beside the same level once in play after it.
/// With --trace every frame that allocated is listed with its game time and bytes; --types samples what the
/// incidents allocate by type (best with --repeat N).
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
        using var types = args.Contains("--types") ? new AllocationTypes() : null;
        var only = args.TakeWhile(a => a != "--repeat").Where(a => int.TryParse(a, out _)).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToHashSet();
        Console.WriteLine("level  incident s  ms/frame  B/frame   in play ms/frame  B/frame");
        int repeat = args.SkipWhile(a => a != "--repeat").Skip(1).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).FirstOrDefault(1);
        var records = LevelCatalog.Load().Records.Where(r => r.Missions.Count > 0 && r.Missions[0] != "TutorialHandler").ToList();
        foreach (var record in Enumerable.Range(0, repeat).SelectMany(_ => records))
        {
            if (only.Count > 0 && !only.Contains(record.Index))
            {
                continue;
            }

            var host = new HeadlessHost(seed: 7);
            GameLevel.Register();
            GameLevel.Load(host.Runtime, record.Index);

            // The level object comes on at 1 s and its incident starts with it.
            host.RunFor(1.05f);
            GameLevel.MakeRobotDurable();
            if (types is not null)
            {
                types.On = true;
            }

            var incident = Measure(host, () => GameObject.Find(CutSceneCam) is null || Time.time > LongestIncident, trace ? "incident" : null);
            if (types is not null)
            {
                types.On = false;
            }

            // Past the objective (which may be due after the incident) and its dialog, the level in play.
            host.RunFor(MathF.Max(0f, record.ObjectiveDelay + 1f - Time.time));
            GameLevel.DismissObjective();
            host.Step(Warm);
            int left = Play;
            var play = Measure(host, () => --left < 0, trace ? "play" : null);
            Console.WriteLine(FormattableString.Invariant($"{record.Index,5}  {incident.Seconds,10:F1}  {incident.Ms,8:F3}  {incident.Bytes,7:F1}   {play.Ms,16:F3}  {play.Bytes,7:F1}"));
            host.Dispose();
        }

        types?.Print();
        return 0;
    }

    /// <summary>The runtime's allocation samples (one per ~100 KB) by type, taken while <see cref="On"/>.</summary>
    private sealed class AllocationTypes : EventListener
    {
        private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

        public bool On { get; set; }

        public void Print()
        {
            foreach (var (name, n) in counts.OrderByDescending(c => c.Value))
            {
                Console.WriteLine(FormattableString.Invariant($"  {n,4} samples  {name}"));
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }

            int i = e.PayloadNames.IndexOf("TypeName");
            string name = i >= 0 && e.Payload![i] is string t ? t : "?";
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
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

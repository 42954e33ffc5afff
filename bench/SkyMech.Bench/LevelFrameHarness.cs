/*
 * Run plays a level in a window through MeasureOurs, then passes a snapshot of its meshes, poses,
 * camera and sky colour to MeasureRaw, which draws that frozen scene in a plain raylib loop, and
 * prints both sets of times with their ratio. The order matters: the raw pass needs the snapshot
 * and the frame count left in the static fields. Those fields also carry the mode flags that Frame
 * reads and the CPU time per frame of both passes. With --breakdown each side runs further frames
 * that wait for the GPU after its passes and collects medians in Parts.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkyMech.Engine;
using SkyMech.Engine.Raylib;
using SkyMech.Game;
using EngineMesh = SkyMech.Engine.Mesh;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace SkyMech.Bench;

/// <summary>
/// Frame times of a shipped level in a real window (run under Xvfb here), past its opening, against a raw
/// raylib loop drawing the same meshes from the same camera: the level's merged static scenery as one draw per
/// chunk and every moving mesh at its last pose, with raylib's default unlit material. With --jet the level is
/// measured in jet form, the jet circling and firing among 20 enemy planes that shoot back; with --incident it is
/// measured from the level object's start while its incident plays (up to its cut-scene camera going off),
/// traffic and opening running beside it.
/// </summary>
public static class LevelFrameHarness
{
    /// <summary>
    /// An upper bound for the incident, which can end sooner; the raw loop repeats however many
    /// frames were really timed.
    /// </summary>
    private const int Measured = 600;

    /// <summary>
    /// The scene as it stood after the last game frame, breakdown included. Static meshes are drawn
    /// untransformed, while each dynamic entry pairs a mesh with its own world matrix, so one mesh
    /// may appear many times.
    /// </summary>
    private sealed record Snapshot(
        IReadOnlyList<EngineMesh> Static,
        List<(EngineMesh Mesh, Matrix4x4 World)> Dynamic,
        Vector3 Position,
        Vector3 Forward,
        Vector3 Up,
        float FieldOfView,
        Color32 Sky);

    /// <summary>
    /// Frames per side in the breakdown, run after the main timing so that the GPU waits do not
    /// slow the headline figures.
    /// </summary>
    private const int Broken = 300;

    /// <summary>The level object, and its incident with it, is on by then.</summary>
    private const float IncidentFrom = 1.2f;

    /// <summary>The incident's camera, named as the mission scenes name it.</summary>
    private const string CutSceneCam = "CutSceneCam";

    /// <summary>
    /// The mode flags must be set before MeasureOurs runs, since it and Frame read them.
    /// </summary>
    private static bool jetForm;
    private static bool incident;
    /// <summary>
    /// Frames timed on our side, at least 1 because it divides both CPU totals.
    /// </summary>
    private static int measured;
    private static TimeSpan oursCpu;
    private static TimeSpan rawCpu;

    public static int Run(string[] args)
    {
        // The first argument that parses as a whole number is the level, wherever it stands among
        // the switches.
        int level = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } l ? int.Parse(l, System.Globalization.CultureInfo.InvariantCulture) : GameLevel.Heaviest;
        bool breakdown = args.Contains("--breakdown");
        bool paused = args.Contains("--pause");
        jetForm = args.Contains("--jet");
        incident = args.Contains("--incident");
        var (ours, stats, snapshot, oursParts) = MeasureOurs(level, breakdown, paused);
        var (raw, rawParts) = MeasureRaw(snapshot, breakdown);
        int dynamicTriangles = snapshot.Dynamic.Sum(d => d.Mesh.TriangleCount);
        string form = jetForm ? $" in jet form with {GameLevel.JetPlanes} enemy planes" : string.Empty;
        string when = incident ? "while its incident plays, from 1.2 s of game time" : $"after the opening ({GameLevel.OpeningSeconds:F0} s of game time)";
        Console.WriteLine($"level {level}{form}{(paused ? " with the pause dialog up" : string.Empty)}, 1280x720, {measured} frames {when}");
        Console.WriteLine($"scene: {snapshot.Static.Count} static chunks ({snapshot.Static.Sum(m => m.TriangleCount)} triangles), {snapshot.Dynamic.Count} moving meshes ({dynamicTriangles} triangles)");
        Console.WriteLine($"ours (whole game frame: update, lit render, HUD): median {ours.median:F2} ms, p95 {ours.p95:F2} ms, p99 {ours.p99:F2} ms, draw calls {stats.DrawCalls} ({stats.StaticChunks} static chunks by cell), culled {stats.Culled}, immediate shapes {stats.ImmediateShapes}");
        Console.WriteLine($"raw raylib, same meshes unlit, no culling, no HUD: median {raw.median:F2} ms, p95 {raw.p95:F2} ms, p99 {raw.p99:F2} ms");
        // The budget share is the median over 16.7 ms, one frame at 60 Hz: a median of 4.18 ms
        // prints about 25%.
        Console.WriteLine($"ratio ours/raw: median {ours.median / raw.median:F2}, p99 {ours.p99 / raw.p99:F2}; ours median is {ours.median / 16.7 * 100:F1}% of the 16.7 ms frame");
        // Work summed over every thread (software GL rasterises on a pool): steadier than wall time on a shared machine.
        Console.WriteLine($"process CPU per frame, all threads: ours {oursCpu.TotalMilliseconds:F2} ms, raw {rawCpu.TotalMilliseconds:F2} ms, ratio {oursCpu / rawCpu:F2}");
        if (breakdown)
        {
            Console.WriteLine($"breakdown ({Broken} more frames each, the GPU waited for after every pass{(GpuWait.CanFinish ? string.Empty : "; no glFinish found, batches only flushed")}), medians in ms:");
            Console.WriteLine("  ours: " + oursParts.Wall);
            Console.WriteLine("  raw:  " + rawParts.Wall);
            Console.WriteLine("the same passes in process CPU time (all threads; steadier under load), medians in ms:");
            Console.WriteLine("  ours: " + oursParts.Cpu);
            Console.WriteLine("  raw:  " + rawParts.Cpu);
        }

        return 0;
    }

    /// <summary>Per-pass medians; each column is its own median, so they need not add up to the total's.</summary>
    private sealed class Parts
    {
        /// <summary>
        /// Created on first use, so a table that is never asked for CPU times holds none and its
        /// Cpu prints as not measured.
        /// </summary>
        private Parts? cpu;

        /// <summary>This table, wall time.</summary>
        public Parts Wall => this;

        /// <summary>A second table for the same passes in CPU time.</summary>
        public Parts Cpu => cpu ??= new Parts();

        private readonly List<(string Name, List<double> Values)> columns = new();

        public void Add(string name, double ms)
        {
            // With no match Find returns a default tuple whose Values is null, and that null is
            // what marks a new column. Columns therefore print in the order in which they were
            // first added.
            var column = columns.Find(c => c.Name == name).Values;
            if (column is null)
            {
                column = new List<double>();
                columns.Add((name, column));
            }

            column.Add(ms);
        }

        public override string ToString() =>
            columns.Count == 0 ? "(not measured)" : string.Join(", ", columns.Select(c => $"{c.Name} {FrameTimes.Percentile(c.Values, 0.5):F2}"));
    }

    /// <summary>
    /// Brings the level to the wanted state, times it frame by frame, optionally splits further
    /// frames into passes, and takes the snapshot last. VSync and the frame cap are off, so the
    /// times show the work and not a wait for the display.
    /// </summary>
    private static ((double median, double p95, double p99), RenderStats, Snapshot, Parts) MeasureOurs(int level, bool breakdown, bool paused)
    {
        using var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "bench: level", VSync = false, TargetFps = 0 }, RaylibFont.BuiltIn());
        var runtime = new Runtime(platform, new RuntimeOptions { Seed = 7 });
        GameLevel.Register();
        GameBoot.StartLevel(level, atOnce: true);

        // Game time runs at a fixed 60 Hz whatever the window does, so the opening ends at the same frame.
        int opening = (int)((incident ? IncidentFrom : GameLevel.OpeningSeconds) * 60f);
        // Untimed frames up to the starting point; for the incident that is 1.2 s * 60 = 72
        // frames.
        for (int i = 0; i < opening; i++)
        {
            Frame(runtime);
        }

        // The incident is timed without this step, as the extra frame and the dismissal belong to
        // the state after the opening.
        if (!incident)
        {
            GameLevel.DismissObjective();
            Frame(runtime);
        }
        if (jetForm)
        {
            // The jet among its hunters, a few seconds into the fight so shots and blasts fill the sky.
            GameLevel.EnterDogfight();
            for (int i = 0; i < 300; i++)
            {
                Frame(runtime);
            }
        }

        if (paused)
        {
            EngineObject.FindObjectOfType<SkyMech.Game.GameplayUi.GpUiManager>()?.ShowPauseDialogue();
            Frame(runtime);
        }

        var times = new List<double>(Measured);
        var sw = new Stopwatch();
        var cpu = CpuNow();
        // In incident mode the timing stops once the cut-scene camera can no longer be found, so
        // the list may hold fewer than 600 entries. The lookup falls outside the stopwatch but
        // inside the CPU total.
        for (int i = 0; i < Measured && (!incident || GameObject.Find(CutSceneCam) is not null); i++)
        {
            sw.Restart();
            Frame(runtime);
            times.Add(sw.Elapsed.TotalMilliseconds);
        }

        measured = Math.Max(1, times.Count);
        oursCpu = (CpuNow() - cpu) / measured;

        // Taken before the breakdown frames, so the printed draw counts go with the main timing.
        var stats = platform.RaylibRenderer.LastFrame;
        var parts = new Parts();
        if (breakdown)
        {
            var renderer = platform.RaylibRenderer;
            renderer.MeasurePasses = true;
            for (int i = 0; i < Broken; i++)
            {
                // Frame is written out here because the clock has to be read between the tick and
                // EndDrawing. Keeping the robot and the fight going comes after the last reading,
                // so it is not charged to a column.
                sw.Restart();
                double cpu0 = ProcessCpu.NowMs();
                Rl.BeginDrawing();
                runtime.Tick(1f / 60f);
                double tick = sw.Elapsed.TotalMilliseconds;
                double tickCpu = ProcessCpu.NowMs() - cpu0;
                var p = renderer.LastPasses;
                var pc = renderer.LastPassesCpu;
                Rl.EndDrawing();
                GpuWait.All();
                double total = sw.Elapsed.TotalMilliseconds;
                double totalCpu = ProcessCpu.NowMs() - cpu0;
                // Update is what remains of the tick once the renderer's own passes are taken off:
                // a 9.0 ms tick with 6.5 ms of passes leaves 2.5 ms. Present is everything after
                // the tick, the GPU wait included.
                parts.Cpu.Add("update", tickCpu - pc.Total);
                parts.Cpu.Add("sky", pc.Sky);
                parts.Cpu.Add("static", pc.Static);
                parts.Cpu.Add("dynamic", pc.Dynamic);
                parts.Cpu.Add("immediate", pc.Immediate);
                parts.Cpu.Add("ui", pc.Ui);
                parts.Cpu.Add("present", totalCpu - tickCpu);
                parts.Cpu.Add("total", totalCpu);
                GameLevel.MakeRobotDurable();
                if (jetForm)
                {
                    GameLevel.MakeFightDurable();
                }

                parts.Add("update", tick - p.Total);
                parts.Add("sky", p.Sky);
                parts.Add("static", p.Static);
                parts.Add("dynamic", p.Dynamic);
                parts.Add("immediate", p.Immediate);
                parts.Add("ui", p.Ui);
                parts.Add("present", total - tick);
                parts.Add("total", total);
            }

            renderer.MeasurePasses = false;
        }

        // Renderers with no mesh or no triangles are dropped, as they have nothing for the raw
        // loop to draw. World matrices are read now, which fixes the poses at the last frame.
        var world = runtime.GetSystem<RenderWorld>();
        var dynamic = world.DynamicRenderers
            .Where(r => r.mesh is { TriangleCount: > 0 })
            .Select(r => (r.mesh!, r.transform.localToWorldMatrix))
            .ToList();
        var cam = world.MainCamera!;
        // The background is the fog colour when fog is on, otherwise the sky colour. A main camera
        // must exist by this point.
        var snapshot = new Snapshot(
            world.MergeStatic(),
            dynamic,
            cam.transform.position,
            cam.transform.forward,
            cam.transform.up,
            cam.fieldOfView,
            Color32.FromColor(RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.skyColor));
        return ((FrameTimes.Percentile(times, 0.5), FrameTimes.Percentile(times, 0.95), FrameTimes.Percentile(times, 0.99)), stats, snapshot, parts);
    }

    /// <summary>
    /// One whole game frame at a fixed 1/60 s step. The calls after EndDrawing keep the scene
    /// comparable from frame to frame, and their cost falls inside the caller's timing.
    /// </summary>
    private static void Frame(Runtime runtime)
    {
        Rl.BeginDrawing();
        runtime.Tick(1f / 60f);
        Rl.EndDrawing();
        GameLevel.MakeRobotDurable();
        if (jetForm)
        {
            GameLevel.MakeFightDurable();
        }
    }

    /// <summary>
    /// Opens its own window and draws the snapshot without game logic, culling or HUD, giving a
    /// floor to judge our frame against. Nothing moves, so each frame draws the same scene.
    /// </summary>
    private static ((double median, double p95, double p99), Parts) MeasureRaw(Snapshot s, bool breakdown)
    {
        Rl.InitWindow(1280, 720, "bench: raw level");
        Rl.SetTargetFPS(0);
        var material = Rl.LoadMaterialDefault();
        var statics = s.Static.Select(Upload).ToList();
        // Keyed by reference so that a mesh shared by several renderers is uploaded once: 20
        // renderers of one mesh make one upload and 20 draws.
        var uploaded = new Dictionary<EngineMesh, RlMesh>(ReferenceEqualityComparer.Instance);
        var dynamic = new List<(RlMesh Mesh, Matrix4x4 Model)>();
        foreach (var (mesh, world) in s.Dynamic)
        {
            if (!uploaded.TryGetValue(mesh, out var rl))
            {
                uploaded[mesh] = rl = Upload(mesh);
            }

            // System.Numerics keeps translation in the bottom row and raylib expects it in the
            // last column, hence the transpose; without it the meshes would be misplaced.
            dynamic.Add((rl, Matrix4x4.Transpose(MirrorModel(world))));
        }

        var eye = Mirror(s.Position);
        var camera = new Camera3D(eye, eye + Mirror(s.Forward), Mirror(s.Up), s.FieldOfView, CameraProjection.Perspective);
        var sky = new Raylib_cs.Color(s.Sky.r, s.Sky.g, s.Sky.b, (byte)255);
        var times = new List<double>(Measured);
        var sw = new Stopwatch();
        var cpu = TimeSpan.Zero;
        // The first 60 frames are a warm-up left out of both the times and the CPU total, which
        // starts at frame 60.
        for (int i = 0; i < 60 + measured; i++)
        {
            if (i == 60)
            {
                cpu = CpuNow();
            }

            sw.Restart();
            Rl.BeginDrawing();
            Rl.ClearBackground(sky);
            Rl.BeginMode3D(camera);
            foreach (var chunk in statics)
            {
                // Identity is enough because the merged chunks already hold world positions,
                // mirrored during upload.
                Rl.DrawMesh(chunk, material, Matrix4x4.Identity);
            }

            foreach (var (mesh, model) in dynamic)
            {
                Rl.DrawMesh(mesh, material, model);
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
            if (i >= 60)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        rawCpu = (CpuNow() - cpu) / measured;
        var parts = new Parts();
        // Clock readings are cumulative from the frame's start, and each pass is the difference of
        // two neighbours: 0.4, 3.0 and 4.1 ms give clear 0.4, static 2.6 and dynamic 1.1. The GPU
        // wait before each reading charges queued drawing to the pass that issued it.
        for (int i = 0; breakdown && i < Broken; i++)
        {
            sw.Restart();
            double cpu0 = ProcessCpu.NowMs();
            Rl.BeginDrawing();
            Rl.ClearBackground(sky);
            GpuWait.All();
            double clear = sw.Elapsed.TotalMilliseconds;
            double clearCpu = ProcessCpu.NowMs() - cpu0;
            Rl.BeginMode3D(camera);
            foreach (var chunk in statics)
            {
                Rl.DrawMesh(chunk, material, Matrix4x4.Identity);
            }

            GpuWait.All();
            double stat = sw.Elapsed.TotalMilliseconds;
            double statCpu = ProcessCpu.NowMs() - cpu0;
            foreach (var (mesh, model) in dynamic)
            {
                Rl.DrawMesh(mesh, material, model);
            }

            Rl.EndMode3D();
            GpuWait.All();
            double dyn = sw.Elapsed.TotalMilliseconds;
            double dynCpu = ProcessCpu.NowMs() - cpu0;
            Rl.EndDrawing();
            GpuWait.All();
            double total = sw.Elapsed.TotalMilliseconds;
            double totalCpu = ProcessCpu.NowMs() - cpu0;
            parts.Add("clear", clear);
            parts.Add("static", stat - clear);
            parts.Add("dynamic", dyn - stat);
            parts.Add("present", total - dyn);
            parts.Add("total", total);
            parts.Cpu.Add("clear", clearCpu);
            parts.Cpu.Add("static", statCpu - clearCpu);
            parts.Cpu.Add("dynamic", dynCpu - statCpu);
            parts.Cpu.Add("present", totalCpu - dynCpu);
            parts.Cpu.Add("total", totalCpu);
        }

        // Mesh buffers belong to the window's GL context, so they are released before it closes.
        // The dictionary holds each shared mesh once, which avoids freeing it once per renderer.
        foreach (var m in statics.Concat(uploaded.Values))
        {
            Rl.UnloadMesh(m);
        }

        Rl.CloseWindow();
        return ((FrameTimes.Percentile(times, 0.5), FrameTimes.Percentile(times, 0.95), FrameTimes.Percentile(times, 0.99)), parts);
    }

    /// <summary>The engine is left-handed and raylib right-handed: x is mirrored and so is every triangle's winding.</summary>
    private static RlMesh Upload(EngineMesh source)
    {
        var v = source.vertices;
        var c = source.colors;
        var tris = source.indices;
        // Drops a trailing partial triangle: 10 indices keep 9, making 3 triangles.
        int whole = tris.Length - (tris.Length % 3);
        var mesh = new RlMesh(v.Length, whole / 3);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = mesh.VerticesAs<Vector3>();
        var colors = mesh.ColorsAs<Color32>();
        var indices = mesh.IndicesAs<ushort>();
        for (int i = 0; i < v.Length; i++)
        {
            positions[i] = Mirror(v[i]);
            // Colours are used if there is one per vertex; otherwise the whole mesh is white.
            colors[i] = c.Length == v.Length ? c[i] : Color32.white;
        }

        for (int t = 0; t < whole; t += 3)
        {
            // Swapping the last two corners turns 0, 1, 2 into 0, 2, 1. Mirroring x reverses the
            // winding, and without the swap back-face culling would hide the outward sides.
            indices[t] = tris[t];
            indices[t + 1] = tris[t + 2];
            indices[t + 2] = tris[t + 1];
        }

        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Serves positions and directions alike, so the camera and the vertices end up in the same
    /// mirrored space.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>
    /// Vertices arrive already mirrored, so the first flip undoes that, the world matrix applies,
    /// and the second flip mirrors the result. A vertex at x 2 moved by 3 is stored as -2 and ends
    /// at -5, the mirror of 5.
    /// </summary>
    private static Matrix4x4 MirrorModel(Matrix4x4 world)
    {
        var flip = Matrix4x4.CreateScale(-1f, 1f, 1f);
        return flip * world * flip;
    }

    /// <summary>
    /// User and kernel time of the whole process, useful as a difference of two calls. It can
    /// outrun the wall clock: four threads busy for 10 ms add 40 ms.
    /// </summary>
    private static TimeSpan CpuNow()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }
}

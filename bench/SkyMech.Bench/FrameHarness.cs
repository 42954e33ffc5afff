/*
 * Times two ways of drawing one generated layout and prints them side by side, without checking
 * them against a limit. Run builds the layout once and passes it to MeasureOurs and then to
 * MeasureRaw. Each opens its own window, and the first platform is disposed before the second
 * window opens. Both discard the warm-up frames and time the span from before BeginDrawing to
 * after EndDrawing with no frame cap, so a change to the loop or camera in one has to be repeated
 * in the other.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using SkyMech.Engine;
using SkyMech.Engine.Raylib;
using EngineColor = SkyMech.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Bench;

/// <summary>
/// Frame times in a real window (run under Xvfb here): our renderer drawing a scene of 500 generated meshes,
/// lit and merged, against a raw raylib loop drawing the same shapes with the plain immediate-mode calls.
/// </summary>
public static class FrameHarness
{
    private const int Shapes = 500;
    private const int Warmup = 60;
    private const int Measured = 300;

    public static int Run()
    {
        var layout = Layout();
        var ours = MeasureOurs(layout);
        var raw = MeasureRaw(layout);
        Console.WriteLine($"scene: {Shapes} meshes (boxes, cylinders, 8x8 spheres), 1280x720, {Measured} frames after {Warmup} warm-up");
        Console.WriteLine($"ours (lit, static merged): median {ours.median:F2} ms, p95 {ours.p95:F2} ms, draw calls {ours.drawCalls}");
        Console.WriteLine($"raw raylib immediate-mode: median {raw.median:F2} ms, p95 {raw.p95:F2} ms");
        // Below 1 means our renderer is faster: 5 ms against 10 ms prints 0.50.
        Console.WriteLine($"ratio ours/raw (median): {ours.median / raw.median:F2}");
        return 0;
    }

    /// <summary>
    /// Size depends on Kind: full extents for a box (0), diameter in X and height in Y for a
    /// cylinder (1), and the radius in X for a sphere (2). Position is the centre in all three.
    /// </summary>
    private readonly record struct Shape(int Kind, Vector3 Position, Vector3 Size, EngineColor Color);

    private static List<Shape> Layout()
    {
        var list = new List<Shape>();
        // The fixed seed repeats the same heights and colours on each run, which keeps results
        // comparable.
        var rng = new System.Random(42);
        for (int i = 0; i < Shapes; i++)
        {
            int kind = i % 3;
            // A grid of 25 columns and 20 rows, 4 units apart. Shape 26 is in column 1, row 1, at
            // x = -46, z = -36; i / 25 must stay an integer division.
            var pos = new Vector3((i % 25 * 4f) - 50f, 0f, (i / 25 * 4f) - 40f);
            float h = 1f + (float)rng.NextDouble() * 4f;
            var size = kind == 0 ? new Vector3(2f, h, 2f) : kind == 1 ? new Vector3(0.8f, h, 0.8f) : new Vector3(0.9f);
            // Raises the centre so that the shape rests on y = 0: a box 3 high is centred at 1.5,
            // a sphere of radius 0.9 at 0.9.
            pos.Y = kind == 2 ? 0.9f : h / 2f;
            var color = new EngineColor(0.3f + (float)rng.NextDouble() * 0.6f, 0.3f + (float)rng.NextDouble() * 0.5f, 0.3f + (float)rng.NextDouble() * 0.4f);
            list.Add(new Shape(kind, pos, size, color));
        }

        return list;
    }

    private static (double median, double p95, int drawCalls) MeasureOurs(List<Shape> layout)
    {
        using var platform = new RaylibPlatform(new RaylibWindowOptions { Title = "bench: ours", VSync = false, TargetFps = 0 }, RaylibFont.BuiltIn());
        var runtime = new Runtime(platform);
        runtime.RegisterScene(new SceneDefinition("bench", () =>
        {
            // The three meshes are created once and shared by the 500 objects.
            var cube = Primitives.Cube();
            var cylinder = Primitives.Cylinder();
            var sphere = Primitives.Sphere();
            foreach (var s in layout)
            {
                var go = new GameObject("shape") { isStatic = true };
                go.transform.position = s.Position;
                // The layout holds a sphere's radius but the scale works on its diameter, so 0.9
                // becomes 1.8; without the doubling our spheres would be half the size of the raw
                // ones.
                go.transform.localScale = s.Kind == 2 ? s.Size * 2f : s.Size;
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = s.Kind == 0 ? cube : s.Kind == 1 ? cylinder : sphere;
                r.color = s.Color;
            }

            var cam = new GameObject("camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            // Same eye and target as the Camera3D in MeasureRaw; move both together or the two
            // loops draw different views.
            cam.transform.position = new Vector3(0f, 30f, -70f);
            cam.transform.LookAt(new Vector3(0f, 0f, 0f));
        }));
        runtime.LoadSceneNow("bench");
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            Rl.BeginDrawing();
            // A fixed step keeps the simulated time per frame the same however long the drawing
            // takes.
            runtime.Tick(1f / 60f);
            Rl.EndDrawing();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        // Taken from the last frame alone, and before the platform is disposed on return.
        int calls = platform.RaylibRenderer.LastFrame.DrawCalls;
        return (FrameTimes.Percentile(times, 0.5), FrameTimes.Percentile(times, 0.95), calls);
    }

    private static (double median, double p95) MeasureRaw(List<Shape> layout)
    {
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(1280, 720, "bench: raw");
        Rl.SetTargetFPS(0);
        var camera = new Camera3D(new Vector3(0f, 30f, -70f), Vector3.Zero, Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new List<double>();
        var sw = new Stopwatch();
        for (int i = 0; i < Warmup + Measured; i++)
        {
            sw.Restart();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(150, 190, 230, 255));
            Rl.BeginMode3D(camera);
            foreach (var s in layout)
            {
                // The cast truncates, so a channel of 0.5 gives 127.
                var c = new Raylib_cs.Color((byte)(s.Color.r * 255), (byte)(s.Color.g * 255), (byte)(s.Color.b * 255), (byte)255);
                switch (s.Kind)
                {
                    case 0:
                        Rl.DrawCube(s.Position, s.Size.X, s.Size.Y, s.Size.Z, c);
                        break;
                    case 1:
                        // DrawCylinder takes the centre of the base, so half the height comes off:
                        // a cylinder 4 high centred at y = 2 starts at 0. Its two radii are equal,
                        // half the stored diameter.
                        Rl.DrawCylinder(s.Position - new Vector3(0f, s.Size.Y / 2f, 0f), s.Size.X / 2f, s.Size.X / 2f, s.Size.Y, 8, c);
                        break;
                    default:
                        Rl.DrawSphereEx(s.Position, s.Size.X, 8, 8, c);
                        break;
                }
            }

            Rl.EndMode3D();
            Rl.EndDrawing();
            if (i >= Warmup)
            {
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
        }

        Rl.CloseWindow();
        // With 300 samples the median is sorted index 149 and p95 is index 284.
        return (FrameTimes.Percentile(times, 0.5), FrameTimes.Percentile(times, 0.95));
    }
}

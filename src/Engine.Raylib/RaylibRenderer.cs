using System.Numerics;
using Raylib_cs;
using static SkyMech.Engine.Raylib.RaylibConvert;
using Rl = Raylib_cs.Raylib;

namespace SkyMech.Engine.Raylib;

/// <summary>What the last frame cost.</summary>
public readonly record struct RenderStats(int DrawCalls, int Triangles, int Culled, int StaticChunks, int ImmediateShapes);

/// <summary>GPU-inclusive milliseconds of each pass of one frame, measured only when asked for.</summary>
public readonly record struct RenderPassTimes(double Sky, double Static, double Dynamic, double Immediate, double Ui)
{
    public double Total => Sky + Static + Dynamic + Immediate + Ui;
}

/// <summary>
/// Draws a runtime's <see cref="RenderWorld"/>: sky, merged static scenery, moving meshes (culled by their bounds),
/// the frame's immediate shapes, then the UI drawers. The world is mirrored into GL space on the way (see GlSpace).
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int SkyColumns = 8;
    private const int SkyRows = 8;

    /// <summary>Static scenery is merged per square of this many metres, small enough to cull a street's far end.</summary>
    public const float StaticCellSize = 40f;

    private readonly LitShader lit;
    private readonly BakedShader baked;
    private readonly List<Mesh> mergedStatic = new();
    private BakedLighting bakedFor;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<GpuMesh> staticChunks = new();
    private readonly List<(float Distance, GpuMesh Chunk)> visibleChunks = new();
    private readonly List<(float Distance, GpuMesh Mesh, Matrix4x4 Model, Color Tint)> visibleMovers = new();
    private readonly HashSet<Mesh> liveMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> deadMeshes = new();
    private readonly ShapeBatch shapes = new();
    private readonly DynamicMesh litShapes = new(withNormals: true);
    private readonly DynamicMesh unlitShapes = new(withNormals: false);
    private Material flatMaterial;
    private RenderWorld? world;
    private int staticVersion = -1;
    private int sceneLoads = -1;
    private bool sweepAfterDraw;
    private int drawCalls;
    private int triangles;
    private int culled;
    private int immediate;
    private bool disposed;

    /// <summary>Needs an open window: compiles the shader and binds the font for the UI.</summary>
    public RaylibRenderer(RaylibFont font)
    {
        lit = new LitShader();
        baked = new BakedShader();
        Painter = new RaylibUiPainter(font);
        flatMaterial = Rl.LoadMaterialDefault();
        flatMaterial.Shader = Painter.FlatShader;
    }

    public RaylibUiPainter Painter { get; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Opt-in for benchmarks: waits for the GPU after every pass and times it into <see cref="LastPasses"/>.
    /// The waits stall the pipeline, so a measured frame is slower than a normal one.
    /// </summary>
    public bool MeasurePasses { get; set; }

    public RenderPassTimes LastPasses { get; private set; }

    /// <summary>The same passes in CPU time summed over the process's threads (software GL rasterises on a pool).</summary>
    public RenderPassTimes LastPassesCpu { get; private set; }

    /// <summary>GPU meshes held for moving objects.</summary>
    public int CachedMeshCount => meshes.Count;

    public void Render(Runtime runtime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var w = runtime.GetSystem<RenderWorld>();
        if (w != world)
        {
            // A new runtime: nothing uploaded for the old one is reachable any more.
            ReleaseMeshes();
            world = w;
            staticVersion = -1;
        }

        if (runtime.SceneLoadCount != sceneLoads)
        {
            sceneLoads = runtime.SceneLoadCount;
            sweepAfterDraw = true;
        }

        if (w.StaticVersion != staticVersion)
        {
            RebuildStatic(w);
        }
        else if (BakedLighting.Current != bakedFor)
        {
            // A level or a scene changed its light: the scenery's colours carry the old one.
            BakeStatic();
        }

        drawCalls = triangles = culled = immediate = 0;
        var clock = new PassClock(MeasurePasses);
        double sky = 0, stat = 0, dyn = 0, imm = 0;
        double skyCpu = 0, statCpu = 0, dynCpu = 0, immCpu = 0;
        int width = Math.Max(1, Rl.GetScreenWidth());
        int height = Math.Max(1, Rl.GetScreenHeight());
        var camera = w.MainCamera;
        if (camera is null)
        {
            Rl.ClearBackground(ToRl(RenderSettings.skyColor));
        }
        else
        {
            var view = camera.GetView(width, height);
            bool skybox = camera.clearFlags != CameraClearFlags.SolidColor;
            var horizon = RenderSettings.fog ? RenderSettings.fogColor : RenderSettings.horizonColor;
            Rl.ClearBackground(ToRl(skybox ? horizon : camera.backgroundColor));
            Begin3D(view);
            SetLighting(view);
            DrawDynamic(w, view);
            dyn = clock.Lap();
            dynCpu = clock.LastCpu;
            DrawStatic(view);
            stat = clock.Lap();
            statCpu = clock.LastCpu;
            if (skybox)
            {
                // After the opaque scene, so only the pixels it left empty are shaded; the shapes after it may blend.
                Rl.EndMode3D();
                DrawSky(view, horizon, Painter.FlatShader);
                sky = clock.Lap();
                skyCpu = clock.LastCpu;
                Begin3D(view);
            }

            DrawImmediate(runtime.DrawList, view);
            Rl.EndMode3D();
            imm = clock.Lap();
            immCpu = clock.LastCpu;
        }

        if (sweepAfterDraw)
        {
            sweepAfterDraw = false;
            SweepUnusedMeshes(w);
        }

        LastFrame = new RenderStats(drawCalls, triangles, culled, staticChunks.Count, immediate);
        Painter.BeginFrame(width, height);
        w.DrawUi(Painter);
        Painter.EndFrame();
        if (clock.On)
        {
            LastPasses = new RenderPassTimes(sky, stat, dyn, imm, clock.Lap());
            LastPassesCpu = new RenderPassTimes(skyCpu, statCpu, dynCpu, immCpu, clock.LastCpu);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        ReleaseMeshes();
        litShapes.Dispose();
        unlitShapes.Dispose();

        UnloadFlatMaterial();
        Painter.Dispose();
        lit.Dispose();
        baked.Dispose();
    }

    /// <summary>The flat shader belongs to the painter: the material gets the default one back before it goes.</summary>
    private unsafe void UnloadFlatMaterial()
    {
        flatMaterial.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Rl.UnloadMaterial(flatMaterial);
        flatMaterial = default;
    }

    /// <summary>Laps between GPU waits, in wall time and in the process's CPU time; does nothing unless switched on.</summary>
    private struct PassClock
    {
        private long last;
        private double lastCpu;

        public PassClock(bool on)
        {
            On = on;
            if (on)
            {
                GpuWait.All();
                last = System.Diagnostics.Stopwatch.GetTimestamp();
                lastCpu = ProcessCpu.NowMs();
            }
        }

        public bool On { get; }

        /// <summary>CPU milliseconds of the last lap.</summary>
        public double LastCpu { get; private set; }

        public double Lap()
        {
            if (!On)
            {
                return 0;
            }

            GpuWait.All();
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            double cpu = ProcessCpu.NowMs();
            double ms = System.Diagnostics.Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            LastCpu = cpu - lastCpu;
            last = now;
            lastCpu = cpu;
            return ms;
        }
    }

    private static void Begin3D(in CameraView view)
    {
        // BeginMode3D with the camera's own clip planes; EndMode3D undoes exactly this.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = view.Near * view.TanHalfY;
        double right = top * view.Aspect;
        Rlgl.Frustum(-right, right, -top, top, view.Near, view.Far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRl(GlSpace.ViewMatrix(view.Position, view.Forward, view.Up)));
        Rlgl.EnableDepthTest();
    }

    private void SetLighting(in CameraView view)
    {
        var toSun = -RenderSettings.sunDirection;
        toSun = toSun.LengthSquared() > 1e-12f ? Vector3.Normalize(toSun) : Vector3.UnitY;
        var fogRange = RenderSettings.fog
            ? new Vector2(RenderSettings.fogStartDistance, MathF.Max(RenderSettings.fogEndDistance, RenderSettings.fogStartDistance + 0.01f))
            : new Vector2(1e30f, 2e30f);
        lit.SetFrame(
            GlSpace.Mirror(toSun),
            Rgb(RenderSettings.sunColor, RenderSettings.sunIntensity),
            Rgb(RenderSettings.ambientLight),
            Rgb(RenderSettings.ambientGroundLight),
            GlSpace.Mirror(view.Position),
            Rgb(RenderSettings.fogColor),
            fogRange);
        baked.SetFrame(GlSpace.Mirror(view.Position), Rgb(RenderSettings.fogColor), fogRange);
    }

    /// <summary>
    /// A vertical gradient from the horizon to the sky overhead, built from each corner's view direction so it
    /// follows the camera's pitch and roll. Below the horizon it keeps the horizon colour (fog hides the seam).
    /// It lies on the far plane of the 2D projection (depth 1, the cleared value), so with the depth test on it
    /// fills only what the scene did not cover.
    /// </summary>
    private static void DrawSky(in CameraView view, Color horizon, Shader flat)
    {
        var sky = RenderSettings.skyColor;
        Rl.BeginShaderMode(flat);
        Rlgl.EnableDepthTest();
        Rlgl.Begin(DrawMode.Quads);
        float cw = (float)view.Width / SkyColumns;
        float ch = (float)view.Height / SkyRows;
        for (int row = 0; row < SkyRows; row++)
        {
            for (int col = 0; col < SkyColumns; col++)
            {
                float x0 = col * cw, x1 = (col + 1) * cw, y0 = row * ch, y1 = (row + 1) * ch;
                // Counter-clockwise on screen: top-left, bottom-left, bottom-right, top-right.
                SkyVertex(view, x0, y0, sky, horizon);
                SkyVertex(view, x0, y1, sky, horizon);
                SkyVertex(view, x1, y1, sky, horizon);
                SkyVertex(view, x1, y0, sky, horizon);
            }
        }

        Rlgl.End();
        Rl.EndShaderMode();
        Rlgl.DisableDepthTest();
    }

    private static void SkyVertex(in CameraView view, float x, float y, Color sky, Color horizon)
    {
        var up = view.ScreenPointToRay(new Vector2(x, y)).direction.Y;
        float t = Math.Clamp(up / 0.45f, 0f, 1f);
        t = t * (2f - t);
        var c = Color32.FromColor(Color.LerpUnclamped(horizon, sky, t));
        Rlgl.Color4ub(c.r, c.g, c.b, 255);
        // raylib's 2D projection maps z 0..-1 onto depth 0..1.
        Rlgl.Vertex3f(x, y, -1f);
    }

    private void DrawStatic(in CameraView view)
    {
        if (staticChunks.Count == 0)
        {
            return;
        }

        visibleChunks.Clear();
        foreach (var chunk in staticChunks)
        {
            if (!view.IsSphereVisible(chunk.Center, chunk.Radius))
            {
                culled++;
                continue;
            }

            visibleChunks.Add((Vector3.DistanceSquared(chunk.Center, view.Position), chunk));
        }

        // Nearest first: what the near blocks hide fails the depth test before it is shaded.
        visibleChunks.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, chunk) in visibleChunks)
        {
            // Static vertices are baked in world space, lighting included; their model matrix is the identity.
            Rl.DrawMesh(chunk.Handle, baked.Material, Matrix4x4.Identity);
            drawCalls++;
            triangles += chunk.TriangleCount;
        }
    }

    private void DrawDynamic(RenderWorld w, in CameraView view)
    {
        var renderers = w.DynamicRenderers;
        visibleMovers.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh is null || mesh.TriangleCount == 0)
            {
                continue;
            }

            var gpu = Acquire(mesh);
            if (gpu.IsEmpty)
            {
                continue;
            }

            var model = r.transform.localToWorldMatrix;
            var center = Vector3.Transform(gpu.Center, model);
            if (!view.IsSphereVisible(center, gpu.Radius * MaxScale(model)))
            {
                culled++;
                continue;
            }

            visibleMovers.Add((Vector3.DistanceSquared(center, view.Position), gpu, model, r.color));
        }

        // Nearest first, and before the scenery: the robot in front of the camera hides a large part of it.
        visibleMovers.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (_, gpu, model, color) in visibleMovers)
        {
            lit.SetTint(color);
            Rl.DrawMesh(gpu.Handle, lit.Material, ToRl(GlSpace.ModelMatrix(model)));
            drawCalls++;
            triangles += gpu.TriangleCount;
        }
    }

    private void DrawImmediate(DrawList3D list, in CameraView view)
    {
        var items = list.Items;
        if (items.Length == 0)
        {
            return;
        }

        // Lines stay in raylib's batch; cubes and spheres go as two meshes, the opaque lit one first so the
        // blended shapes after it fade over what it covers.
        foreach (ref readonly var item in items)
        {
            if (item.Shape == DrawShape.Line)
            {
                Rl.DrawLine3D(GlSpace.Mirror(item.Position), GlSpace.Mirror(item.End), ToRl(item.Color));
                immediate++;
            }
        }

        shapes.Build(items, view);
        immediate += shapes.Shapes;
        culled += shapes.Culled;
        if (shapes.Lit.VertexCount > 0)
        {
            lit.SetTint(Color.white);
            litShapes.Draw(shapes.Lit, lit.Material);
            drawCalls++;
        }

        if (shapes.Unlit.VertexCount > 0)
        {
            unlitShapes.Draw(shapes.Unlit, flatMaterial);
            drawCalls++;
        }

        triangles += (shapes.Lit.VertexCount + shapes.Unlit.VertexCount) / 3;
    }

    private GpuMesh Acquire(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version)
            {
                return gpu;
            }

            gpu.Dispose();
        }

        gpu = GpuMesh.Upload(mesh);
        meshes[mesh] = gpu;
        return gpu;
    }

    private void RebuildStatic(RenderWorld w)
    {
        staticVersion = w.StaticVersion;
        mergedStatic.Clear();
        mergedStatic.AddRange(w.MergeStaticByCell(StaticCellSize));
        BakeStatic();
    }

    /// <summary>Uploads the merged scenery with the current lighting in its vertex colours.</summary>
    private void BakeStatic()
    {
        bakedFor = BakedLighting.Current;
        foreach (var chunk in staticChunks)
        {
            chunk.Dispose();
        }

        staticChunks.Clear();
        foreach (var merged in mergedStatic)
        {
            staticChunks.Add(GpuMesh.Upload(bakedFor.Bake(merged)));
        }
    }

    private void SweepUnusedMeshes(RenderWorld w)
    {
        liveMeshes.Clear();
        foreach (var r in w.DynamicRenderers)
        {
            if (r.mesh is { } m)
            {
                liveMeshes.Add(m);
            }
        }

        deadMeshes.Clear();
        foreach (var m in meshes.Keys)
        {
            if (!liveMeshes.Contains(m))
            {
                deadMeshes.Add(m);
            }
        }

        foreach (var m in deadMeshes)
        {
            meshes[m].Dispose();
            meshes.Remove(m);
        }

        if (deadMeshes.Count > 0)
        {
            Debug.Log($"Renderer: released {deadMeshes.Count} meshes the new scene no longer uses");
        }

        deadMeshes.Clear();
        liveMeshes.Clear();
    }

    private void ReleaseMeshes()
    {
        foreach (var gpu in meshes.Values)
        {
            gpu.Dispose();
        }

        meshes.Clear();
        foreach (var chunk in staticChunks)
        {
            chunk.Dispose();
        }

        staticChunks.Clear();
        mergedStatic.Clear();
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float sx = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float sy = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float sz = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }
}

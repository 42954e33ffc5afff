/*
 * Assembles the demo airfield and holds the behaviours that move it. Build sets the light and fog,
 * places the scenery, then adds the camera, the moving objects and the overlays. Mesh methods
 * model each object around its own origin and Spawn puts it in the world, while TerrainHeight
 * serves both the ground mesh and whatever stands on the hills. The behaviours each compute their
 * pose or shapes from time or an accumulated angle, so they do not depend on one another. Several
 * positions are repeated as plain numbers in separate methods and must be changed together.
 */
using System.Numerics;
using SkyMech.Engine;

namespace SkyMech.Desktop;

/// <summary>
/// A small airfield to show the renderer: faceted hills, a runway, hangars, a tower, tanks and trees (all static,
/// merged into a chunk or two), a jet circling overhead, a radar dish turning, a patrol robot with a glowing visor,
/// runway lights drawn as immediate shapes, and a camera slowly orbiting the field.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";

    private static readonly Color Grass = new(0.35f, 0.51f, 0.26f);
    private static readonly Color DryGrass = new(0.62f, 0.60f, 0.38f);
    private static readonly Color Asphalt = new(0.24f, 0.25f, 0.27f);
    private static readonly Color Concrete = new(0.60f, 0.60f, 0.57f);
    private static readonly Color Paint = new(0.93f, 0.93f, 0.88f);

    public static void Build()
    {
        RenderSettings.skyColor = new Color(0.30f, 0.52f, 0.86f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.82f, 0.90f);
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.78f, 0.42f));
        RenderSettings.sunColor = new Color(1f, 0.95f, 0.84f);
        RenderSettings.sunIntensity = 0.95f;
        RenderSettings.ambientLight = new Color(0.45f, 0.52f, 0.64f);
        RenderSettings.ambientGroundLight = new Color(0.32f, 0.29f, 0.24f);

        BuildScenery();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.5f;
        // Lies beyond the fog's end at 260, so distant geometry has faded out before the far plane
        // cuts it.
        camera.farClipPlane = 400f;
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        // The panel reads the orbit's starting speed for its slider, so the component has to exist
        // first.
        DemoPanel.Build(orbit);

        var jet = Spawn("Jet", Jet(), Vector3.Zero, isStatic: false);
        jet.AddComponent<CirclingFlight>();

        // Puts the dish's foot at 8.2, just inside the mast of Radar Base, which ends at 8.3. X
        // and Z must match the base spawned in BuildScenery.
        var dish = Spawn("Radar Dish", RadarDish(), new Vector3(14f, 8.2f, 46f), isStatic: false);
        dish.AddComponent<Spinner>().degreesPerSecond = 70f;

        var bot = Spawn("Patrol Bot", RobotBody(), new Vector3(-20f, 0f, 12f), isStatic: false);
        var visor = Spawn("Visor", RobotVisor(), Vector3.Zero, isStatic: false);
        // The visor mesh is modelled in the body's coordinates, so with no local offset it sits on
        // the head and follows the patrol.
        visor.transform.SetParent(bot.transform, false);
        // Moving objects glow through a tint above 1; static ones do it with vertex alpha 0.
        visor.GetComponent<MeshRenderer>()!.color = new Color(1.6f, 1.6f, 1.6f);
        // Patrol sets the whole position on each Update, so the spawn point above does not last.
        bot.AddComponent<Patrol>();

        new GameObject("Runway Lights").AddComponent<RunwayLights>();
        new GameObject("HUD").AddComponent<DemoHud>();
    }

    private static void BuildScenery()
    {
        Spawn("Terrain", Terrain(), Vector3.Zero, isStatic: true);
        Spawn("Runway", Runway(), Vector3.Zero, isStatic: true);
        // The apron's top is at 0.05 and the asphalt's at 0.06, so the taxiway shows where the two
        // overlap instead of flickering against it.
        Spawn("Apron", Box(new Vector3(46f, 0.05f, 44f), Concrete), new Vector3(-34f, 0.025f, 8f), isStatic: true);

        // Both hangars share one mesh; the tint on the second belongs to its renderer and leaves
        // the first unchanged.
        var hangar = Hangar();
        Spawn("Hangar A", hangar, new Vector3(-38f, 0f, -6f), isStatic: true);
        Spawn("Hangar B", hangar, new Vector3(-38f, 0f, 14f), isStatic: true).GetComponent<MeshRenderer>()!.color = new Color(0.92f, 0.95f, 1f);
        Spawn("Tower", Tower(), new Vector3(22f, 0f, -26f), isStatic: true);
        Spawn("Radar Base", RadarBase(), new Vector3(14f, 0f, 46f), isStatic: true);

        var tank = FuelTank();
        for (int i = 0; i < 3; i++)
        {
            Spawn("Fuel Tank", tank, new Vector3(26f + (i * 7f), 0f, 24f), isStatic: true);
        }

        var crate = Box(new Vector3(1.4f, 1.4f, 1.4f), new Color(0.55f, 0.46f, 0.28f));
        // Crates are 1.4 high, so a centre at 0.7 rests on the ground. The third, at 2.1, lies
        // across the first two.
        var crates = new[] { new Vector3(-18f, 0.7f, 24f), new Vector3(-16.4f, 0.7f, 24.3f), new Vector3(-17.2f, 2.1f, 24.1f), new Vector3(-22f, 0.7f, -14f) };
        for (int i = 0; i < crates.Length; i++)
        {
            var c = Spawn("Crate", crate, crates[i], isStatic: true);
            c.transform.rotation = MathUtil.Euler(0f, i * 17f, 0f);
            c.GetComponent<MeshRenderer>()!.color = i % 2 == 0 ? Color.white : new Color(0.75f, 0.9f, 0.7f);
        }

        var tree = Tree();
        // The fixed seed gives the same trees on each run. The draws form one sequence, so adding
        // or removing one inside the loop moves the trees that follow.
        var random = new System.Random(7);
        for (int i = 0; i < 46; i++)
        {
            float angle = (float)(random.NextDouble() * MathF.Tau);
            // Gives distances from 58 to 128, from just inside the flat field out into the hills.
            float radius = 58f + (float)(random.NextDouble() * 70f);
            var p = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
            if (MathF.Abs(p.X) < 14f)
            {
                continue; // keep the runway approach clear
            }

            // Sinks the trunk slightly, because the faceted ground matches TerrainHeight only at
            // its grid corners and could otherwise leave a gap under the tree.
            p.Y = TerrainHeight(p.X, p.Z) - 0.3f;
            var t = Spawn("Tree", tree, p, isStatic: true);
            float s = 0.8f + (float)(random.NextDouble() * 0.7f);
            t.transform.localScale = new Vector3(s, s * (0.9f + (float)(random.NextDouble() * 0.4f)), s);
            t.transform.rotation = MathUtil.Euler(0f, (float)(random.NextDouble() * 360f), 0f);
            t.GetComponent<MeshRenderer>()!.color = Color.Lerp(Color.white, new Color(1.1f, 1.05f, 0.7f), (float)random.NextDouble());
        }

        // A far skyline for depth; the fog swallows most of it.
        for (int i = 0; i < 9; i++)
        {
            // The remainders vary the blocks without random draws. For i = 4 the size is 16 wide,
            // 32 high (28 % 5 = 3, so 14 + 18) and 10 deep.
            var size = new Vector3(10f + (i % 3 * 6f), 14f + (i * 7 % 5 * 6f), 10f + (i % 2 * 8f));
            var p = new Vector3(-80f + (i * 20f), size.Y * 0.5f, 150f + (i % 3 * 12f));
            // The centre was set to half the height, so this stands the block on the ground and
            // buries its lowest unit.
            p.Y += TerrainHeight(p.X, p.Z) - 1f;
            Spawn("Block", Box(size, new Color(0.62f, 0.64f, 0.68f)), p, isStatic: true);
        }
    }

    /// <summary>
    /// Callers go on to set rotation, scale and tint on the returned object, static ones included.
    /// </summary>
    private static GameObject Spawn(string name, Mesh mesh, Vector3 position, bool isStatic)
    {
        var go = new GameObject(name) { isStatic = isStatic };
        go.transform.position = position;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }

    private static Mesh Box(Vector3 size, Color color) => new MeshBuilder().AddBox(Vector3.Zero, size, color).Build("Box");

    /// <summary>
    /// Height of the ground at a world position. It is exactly 0 within 62 of the origin, which
    /// keeps the airfield flat, and reaches the full hills at 152 through a smoothstep: at distance
    /// 107, t is 0.5 and so is rise. The hill term ranges from about -1 to 19. Changing this moves
    /// the terrain mesh, the trees and the skyline together.
    /// </summary>
    internal static float TerrainHeight(float x, float z)
    {
        float d = MathF.Sqrt((x * x) + (z * z));
        float t = Math.Clamp((d - 62f) / 90f, 0f, 1f);
        float rise = t * t * (3f - (2f * t));
        float hills = 9f + (7f * MathF.Sin((x * 0.045f) + 1.3f) * MathF.Cos((z * 0.038f) - 0.4f)) + (3f * MathF.Sin((x * 0.11f) + (z * 0.07f)));
        return rise * hills;
    }

    private static Mesh Terrain()
    {
        const float size = 340f;
        const int cells = 34;
        const float cell = size / cells;
        var b = new MeshBuilder();
        for (int iz = 0; iz < cells; iz++)
        {
            for (int ix = 0; ix < cells; ix++)
            {
                // The 34 cells of 10 units cover -170 to 170. Neighbouring cells compute identical
                // corner points, so the surface has no cracks.
                float x0 = (-size * 0.5f) + (ix * cell), x1 = x0 + cell;
                float z0 = (-size * 0.5f) + (iz * cell), z1 = z0 + cell;
                var p00 = new Vector3(x0, TerrainHeight(x0, z0), z0);
                var p10 = new Vector3(x1, TerrainHeight(x1, z0), z0);
                var p11 = new Vector3(x1, TerrainHeight(x1, z1), z1);
                var p01 = new Vector3(x0, TerrainHeight(x0, z1), z1);
                // The two triangles share the diagonal from p01 to p10 and keep the same winding;
                // reversing one would turn its face away. Each gets a single colour from its mean
                // height, which gives the faceted look.
                b.AddTriangle(p01, p11, p10, TerrainColor(ix, iz, 0, (p01.Y + p11.Y + p10.Y) / 3f));
                b.AddTriangle(p01, p10, p00, TerrainColor(ix, iz, 1, (p01.Y + p10.Y + p00.Y) / 3f));
            }
        }

        return b.Build("Terrain");
    }

    private static Color TerrainColor(int ix, int iz, int half, float height)
    {
        // Hashes the cell and its half into a repeatable pseudo-random number, so the pattern is
        // the same in each run. The products are meant to wrap: from ix = 30 the first one exceeds
        // the int range, so this needs unchecked arithmetic.
        uint h = (uint)((ix * 73856093) ^ (iz * 19349663) ^ (half * 83492791));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        float jitter = ((h >> 8) & 0xFF) / 255f;
        // Pure grass up to height 4, fully dry from 16; a height of 10 mixes them equally.
        var c = Color.Lerp(Grass, DryGrass, Math.Clamp((height - 4f) / 12f, 0f, 1f));
        // Brightness varies between 0.9 and 1.06, so that neighbouring facets stay
        // distinguishable.
        return c * (0.9f + (0.16f * jitter));
    }

    private static Mesh Runway()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(14f, 0.06f, 176f), Asphalt);
        for (float z = -76f; z <= 76f; z += 12f)
        {
            // Paint reaches 0.075 and the asphalt 0.06. The gap keeps the markings from fighting
            // with the surface for the same depth.
            b.AddBox(new Vector3(0f, 0.065f, z), new Vector3(0.5f, 0.02f, 5f), Paint);
        }

        // Side takes only -1 and 1, giving each runway end its six bars and each long edge its
        // line.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 6; i++)
            {
                b.AddBox(new Vector3(-5.25f + (i * 2.1f), 0.065f, side * 84f), new Vector3(1.2f, 0.02f, 4f), Paint);
            }

            b.AddBox(new Vector3(side * 6.6f, 0.065f, 0f), new Vector3(0.3f, 0.02f, 172f), Paint);
        }

        // Taxiway to the apron.
        b.AddBox(new Vector3(-11f, 0.03f, 10f), new Vector3(10f, 0.06f, 8f), Asphalt);
        return b.Build("Runway");
    }

    private static Mesh Hangar()
    {
        var walls = new Color(0.66f, 0.68f, 0.64f);
        var roof = new Color(0.62f, 0.24f, 0.18f);
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 3.5f, 0f), new Vector3(16f, 7f, 14f), walls);
        // The roof's underside is at 8.6 - 1.6 = 7, exactly the top of the walls, and it overhangs
        // them by 0.4 all round.
        b.AddWedge(new Vector3(0f, 8.6f, 0f), new Vector3(16.8f, 3.2f, 14.8f), roof);
        // The door is on the +X side, which faces the runway from where the hangars stand. It and
        // its ribs each protrude a little further than the layer behind, so none is hidden.
        b.AddBox(new Vector3(8.06f, 2.8f, 0f), new Vector3(0.2f, 5.6f, 10f), new Color(0.40f, 0.44f, 0.48f));
        for (int i = -2; i <= 2; i++)
        {
            b.AddBox(new Vector3(8.18f, 2.8f, i * 2f), new Vector3(0.06f, 5.4f, 0.12f), new Color(0.30f, 0.33f, 0.36f));
        }

        return b.Build("Hangar");
    }

    private static Mesh Tower()
    {
        var b = new MeshBuilder();
        b.AddFrustum(new Vector3(0f, 7f, 0f), 2.6f, 1.9f, 14f, 10, new Color(0.90f, 0.89f, 0.85f));
        // The parts are stacked by their centres: shaft to 14, cab to 17, roof slab to 17.4, mast
        // to 20.6. Changing one height means moving everything above it.
        b.AddTaperedBox(new Vector3(0f, 15.5f, 0f), new Vector2(5f, 5f), new Vector2(6.4f, 6.4f), 3f, new Color(0.26f, 0.48f, 0.60f));
        b.AddBox(new Vector3(0f, 17.2f, 0f), new Vector3(6.8f, 0.4f, 6.8f), new Color(0.30f, 0.30f, 0.32f));
        b.AddBox(new Vector3(0f, 19f, 0f), new Vector3(0.15f, 3.2f, 0.15f), new Color(0.70f, 0.70f, 0.72f));
        // Alpha 0 makes this static beacon glow. RunwayLights draws a sphere around the same spot.
        b.AddBox(new Vector3(0f, 20.7f, 0f), new Vector3(0.4f, 0.4f, 0.4f), new Color(1f, 0.2f, 0.15f, 0f));
        return b.Build("Tower");
    }

    private static Mesh RadarBase()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 2f, 0f), new Vector3(7f, 4f, 7f), new Color(0.58f, 0.60f, 0.56f));
        b.AddSphere(new Vector3(0f, 5.6f, 0f), 2.6f, new Color(0.92f, 0.92f, 0.9f), 8, 10);
        b.AddCylinder(new Vector3(0f, 7.6f, 0f), 0.3f, 1.4f, 6, new Color(0.4f, 0.4f, 0.42f));
        return b.Build("Radar Base");
    }

    private static Mesh RadarDish()
    {
        var b = new MeshBuilder();
        b.AddTaperedBox(new Vector3(0f, 1.3f, 0f), new Vector2(0.6f, 0.6f), new Vector2(5.2f, 0.5f), 2.6f, new Color(0.85f, 0.86f, 0.88f), new Vector2(0f, 0.4f));
        b.AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(0.8f, 0.4f, 0.8f), new Color(0.35f, 0.35f, 0.38f));
        return b.Build("Radar Dish");
    }

    private static Mesh FuelTank()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 2.2f, 0f), 2.6f, 4.4f, 12, new Color(0.80f, 0.82f, 0.84f));
        b.AddFrustum(new Vector3(0f, 4.8f, 0f), 2.6f, 1.2f, 0.8f, 12, new Color(0.74f, 0.76f, 0.78f));
        b.AddBox(new Vector3(0f, 2.2f, 2.62f), new Vector3(0.2f, 4.4f, 0.1f), new Color(0.9f, 0.5f, 0.1f));
        return b.Build("Fuel Tank");
    }

    private static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 1.2f, 0f), 0.35f, 2.4f, 5, new Color(0.42f, 0.30f, 0.20f));
        // The foliage starts at 2.0, below the trunk's top at 2.4, and the upper cone starts
        // inside the lower one, so no gaps show.
        b.AddCone(new Vector3(0f, 4.2f, 0f), 2.2f, 4.4f, 7, new Color(0.20f, 0.42f, 0.22f));
        b.AddCone(new Vector3(0f, 6.3f, 0f), 1.6f, 3.4f, 7, new Color(0.24f, 0.48f, 0.25f));
        return b.Build("Tree");
    }

    private static Mesh Jet()
    {
        var hull = new Color(0.62f, 0.66f, 0.72f);
        var dark = new Color(0.30f, 0.33f, 0.38f);
        var b = new MeshBuilder();
        // Nose towards +Z.
        b.AddTaperedBox(new Vector3(0f, 0f, 0f), new Vector2(1.3f, 7f), new Vector2(0.9f, 5.5f), 1.1f, hull, new Vector2(0f, 0.3f));
        b.AddCone(new Vector3(0f, 0f, 0f), 0.5f, 2f, 6, hull);
        // The quarter turn about X lays the cone, built pointing up, along +Z; the translation
        // comes second so that it moves the turned cone forward to the nose. The using block
        // limits the transform to the parts added inside it.
        using (b.WithTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0f, 4.4f)))
        {
            b.AddCone(Vector3.Zero, 0.6f, 1.8f, 6, hull);
        }

        b.AddPrism(new Vector3(0f, -0.1f, -0.6f), [new(-0.6f, 0f), new(0.6f, 0f), new(0.3f, 0.05f)], 0.1f, hull);
        Span<Vector2> wing = [new(0f, 2.2f), new(4.6f, -1.6f), new(4.6f, -2.3f), new(0f, -2.0f)];
        using (b.WithTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, -0.1f, -0.8f)))
        {
            Span<Vector2> right = stackalloc Vector2[4];
            Span<Vector2> left = stackalloc Vector2[4];
            for (int i = 0; i < 4; i++)
            {
                // One outline serves both wings: the left differs only in the sign of X, so
                // editing the wing points keeps the jet symmetrical.
                right[i] = new Vector2(wing[i].X, -wing[i].Y);
                left[i] = new Vector2(-wing[i].X, -wing[i].Y);
            }

            b.AddPrism(Vector3.Zero, right, 0.18f, hull);
            b.AddPrism(Vector3.Zero, left, 0.18f, hull);
        }

        b.AddPrism(new Vector3(0f, 0.5f, -2.6f), [new(0f, 0f), new(0f, 1.9f), new(-1.5f, 1.9f), new(-2.2f, 0f)], 0.14f, dark);
        using (b.WithTransform(Matrix4x4.CreateRotationY(MathF.PI / 2f)))
        {
            b.AddPrism(new Vector3(2.6f, 0.55f, 0f), [new(-0.3f, 0f), new(0.6f, 1.3f), new(1.0f, 1.3f), new(0.9f, 0f)], 0.6f, new Color(0.2f, 0.5f, 0.7f));
        }

        b.AddBox(new Vector3(0f, 0f, -3.6f), new Vector3(0.9f, 0.7f, 0.4f), new Color(1.0f, 0.55f, 0.15f, 0f));
        return b.Build("Jet");
    }

    private static Mesh RobotBody()
    {
        var armour = new Color(0.85f, 0.55f, 0.18f);
        var frame = new Color(0.32f, 0.34f, 0.38f);
        var b = new MeshBuilder();
        // The legs start at y = 0, so the robot's origin is at its feet and Patrol can use Y
        // directly as height above the ground.
        b.AddBox(new Vector3(-0.45f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.6f), frame);
        b.AddBox(new Vector3(0.45f, 0.9f, 0f), new Vector3(0.45f, 1.8f, 0.6f), frame);
        b.AddTaperedBox(new Vector3(0f, 2.6f, 0f), new Vector2(1.4f, 1f), new Vector2(2f, 1.2f), 1.6f, armour);
        b.AddBox(new Vector3(-1.25f, 2.5f, 0f), new Vector3(0.45f, 1.5f, 0.5f), frame);
        b.AddBox(new Vector3(1.25f, 2.5f, 0f), new Vector3(0.45f, 1.5f, 0.5f), frame);
        b.AddBox(new Vector3(0f, 3.75f, 0f), new Vector3(0.9f, 0.7f, 0.8f), armour);
        return b.Build("Robot");
    }

    /// <summary>
    /// Modelled apart from the body so that it can have its own glowing tint. The head's front is
    /// at z 0.4 and the visor reaches 0.44, so it stands slightly proud.
    /// </summary>
    private static Mesh RobotVisor() =>
        new MeshBuilder().AddBox(new Vector3(0f, 3.8f, 0.41f), new Vector3(0.7f, 0.2f, 0.06f), new Color(0.3f, 0.9f, 1f)).Build("Visor");
}

/// <summary>Circles a point at a fixed height, looking at it.</summary>
internal sealed class OrbitCamera : Behaviour
{
    public Vector3 target = new(-6f, 2f, 0f);
    public float radius = 62f;
    public float height = 22f;
    public float degreesPerSecond = 4f;
    public float angle = 200f;

    protected override void LateUpdate()
    {
        // The angle is left to grow; DemoPanel wraps it when it needs the fraction of a lap.
        angle += degreesPerSecond * Time.deltaTime;
        float a = angle * MathUtil.Deg2Rad;
        // Angle 0 puts the camera on the target's +Z side and 90 on its +X side. Radius is
        // measured along the ground, so the true distance is longer, about 66 with these defaults.
        transform.position = target + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        transform.LookAt(target);
    }
}

/// <summary>Flies a banked circle over the field.</summary>
internal sealed class CirclingFlight : Behaviour
{
    public Vector3 center = new(0f, 24f, 0f);
    public float radius = 60f;
    public float speed = 26f;
    public float bank = 28f;
    private float angle = 1.1f;

    protected override void Update()
    {
        // Speed over radius is the turn rate in radians: 26 / 60 is about 0.43 per second, or a
        // lap in some 14.5 seconds. Radius must not be zero.
        angle += speed / radius * Time.deltaTime;
        var offset = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * radius;
        // This is the derivative of the offset's direction, so the nose follows the path. The bob
        // of 3 units, twice per lap, is left out and the jet does not pitch with it.
        var tangent = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle));
        transform.position = center + offset + new Vector3(0f, MathF.Sin(angle * 2f) * 3f, 0f);
        // Turning left around the centre, so the left wing dips.
        transform.rotation = MathUtil.LookRotation(tangent) * MathUtil.Euler(0f, 0f, bank);
    }
}

/// <summary>
/// Turns its object about the Y axis at a rate independent of the frame rate; at the dish's 70
/// degrees per second a turn takes about 5.1 seconds.
/// </summary>
internal sealed class Spinner : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void Update() => transform.Rotate(new Vector3(0f, degreesPerSecond * Time.deltaTime, 0f));
}

/// <summary>Walks back and forth along the apron with a little bob.</summary>
internal sealed class Patrol : Behaviour
{
    public Vector3 from = new(-22f, 0f, -2f);
    public Vector3 to = new(-22f, 0f, 26f);
    public float speed = 2.4f;
    private float t;

    protected override void Update()
    {
        float length = Vector3.Distance(from, to);
        // Counts legs walked, not seconds: over 28 units at 2.4 per second one leg adds 1 in about
        // 11.7 seconds. The two ends must differ, or this divides by zero.
        t += speed * Time.deltaTime / length;
        // Folds the count into a there-and-back value: a phase of 0.25 gives u = 0.25 on the way
        // out, and 1.75 gives 0.25 again on the way back.
        float phase = t % 2f;
        float u = phase < 1f ? phase : 2f - phase;
        // Smoothstep slows the robot to a stop at both ends, where the heading flips at once.
        float eased = u * u * (3f - (2f * u));
        var pos = Vector3.Lerp(from, to, eased);
        // Replaces the interpolated height with a hop of up to 0.12. It is driven by the leg
        // count, so a faster patrol also hops faster.
        pos.Y = MathF.Abs(MathF.Sin(t * 14f)) * 0.12f;
        transform.position = pos;
        var heading = phase < 1f ? to - from : from - to;
        transform.rotation = MathUtil.LookRotation(heading);
    }
}

/// <summary>Runway edge lights chasing towards the far end, drawn as immediate shapes each frame.</summary>
internal sealed class RunwayLights : Behaviour
{
    private const int Count = 15;

    protected override void Update()
    {
        var list = Runtime.Current.DrawList;
        // Moves on eight posts per second and wraps after 15, so one chase takes just under two
        // seconds.
        int lit = (int)(Time.time * 8f) % Count;
        for (int i = 0; i < Count; i++)
        {
            float z = -84f + (i * 12f);
            // Lights the leading post and the one behind it. Adding Count before subtracting keeps
            // the remainder from going negative: with lit = 0 the second post is 14.
            bool on = i == lit || i == (lit + Count - 1) % Count;
            var color = on ? new Color(1f, 0.95f, 0.7f) : new Color(0.62f, 0.50f, 0.25f);
            // The posts stand at 7.4, just outside the runway's half-width of 7, and run from z =
            // -84 to 84.
            list.Cube(new Vector3(-7.4f, 0.3f, z), new Vector3(0.45f, 0.6f, 0.45f), color);
            list.Cube(new Vector3(7.4f, 0.3f, z), new Vector3(0.45f, 0.6f, 0.45f), color);
        }

        // Repeats the tower's position and beacon height, so it has to move with them; the sine
        // makes it float 0.1 up and down.
        list.Sphere(new Vector3(22f, 20.7f + (MathF.Sin(Time.time * 3f) * 0.1f), -26f), 0.45f, new Color(0.9f, 0.9f, 0.95f), lit: true);
    }
}

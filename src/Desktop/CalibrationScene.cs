using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Desktop;

/// <summary>
/// A fixed picture the desktop tests read back pixel by pixel. The camera sits at the origin looking along +Z, so
/// with a left-handed world: red (static) is right of centre, yellow (moving, turned half round) left, green up,
/// magenta (an immediate cube) lower right, and blue, which faces away from the camera, must be culled.
/// The top-left corner exercises the UI painter: clips, a fan wound either way, a texture and text.
/// </summary>
internal static class CalibrationScene
{
    public const string Name = "calibration";

    public static void Build()
    {
        RenderSettings.fog = false;
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        camera.fieldOfView = 60f;

        // Vertex alpha 0 makes static quads glow; moving ones glow through a tint above 1.
        Quad("Red", new Vector3(3f, 0f, 10f), -Vector3.UnitZ, new Color(1f, 0f, 0f, 0f), isStatic: true);
        Quad("Blue (back face)", new Vector3(0f, -3f, 10f), Vector3.UnitZ, new Color(0f, 0f, 1f, 0f), isStatic: true);
        var green = Quad("Green", Vector3.Zero, -Vector3.UnitZ, new Color(0f, 1f, 0f), isStatic: false);
        green.transform.position = new Vector3(0f, 3f, 10f);
        green.GetComponent<MeshRenderer>()!.color = new Color(2f, 2f, 2f);
        var yellow = Quad("Yellow", Vector3.Zero, Vector3.UnitZ, new Color(1f, 1f, 0f), isStatic: false);
        yellow.transform.SetPositionAndRotation(new Vector3(-3f, 0f, 10f), MathUtil.Euler(0f, 180f, 0f));
        yellow.GetComponent<MeshRenderer>()!.color = new Color(2f, 2f, 2f);

        new GameObject("Probes").AddComponent<CalibrationProbes>();
    }

    /// <summary>A 2x2 quad wound counter-clockwise around <paramref name="normal"/>.</summary>
    private static GameObject Quad(string name, Vector3 center, Vector3 normal, Color color, bool isStatic)
    {
        var side = Vector3.Cross(Vector3.UnitY, normal);
        var up = Vector3.Cross(normal, side);
        var mesh = new MeshBuilder()
            .AddQuad(center - side - up, center + side - up, center + side + up, center - side + up, color)
            .Build(name);
        var go = new GameObject(name) { isStatic = isStatic };
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }
}

internal sealed class CalibrationProbes : Behaviour
{
    private readonly Action<IUiPainter> draw;
    private readonly Texture2D checker;
    private RenderWorld? world;

    public CalibrationProbes()
    {
        draw = Draw;
        checker = new Texture2D(2, 2, "Calibration");
        checker.SetPixel(0, 0, new Color32(255, 0, 0));
        checker.SetPixel(1, 0, new Color32(0, 255, 0));
        checker.SetPixel(0, 1, new Color32(0, 0, 255));
        checker.SetPixel(1, 1, new Color32(255, 255, 255));
        checker.Apply();
    }

    protected override void OnEnable()
    {
        world = Runtime.Current.GetSystem<RenderWorld>();
        world.UiDrawers += draw;
    }

    protected override void OnDisable()
    {
        if (world is not null)
        {
            world.UiDrawers -= draw;
        }
    }

    protected override void Update()
    {
        Runtime.Current.DrawList.Cube(new Vector3(3f, -3f, 10f), new Vector3(1.5f, 1.5f, 1.5f), Color.magenta);
        Runtime.Current.DrawList.Streak(new Vector3(-4f, -2f, 8f), new Vector3(2f, -2.5f, 30f), 0.1f, Color.yellow, Color.yellow.WithAlpha(0f));
    }

    private void Draw(IUiPainter ui)
    {
        // A rounded white panel seen only through the clip 40..140 x 40..80.
        ui.PushClip(new Rect(40f, 40f, 100f, 40f));
        ui.FillRect(new Rect(20f, 20f, 300f, 80f), Color.white, 10f);
        ui.PopClip();

        // Nested clips intersect: orange only in 400..450 x 60..120.
        ui.PushClip(new Rect(400f, 40f, 200f, 80f));
        ui.PushClip(new Rect(350f, 60f, 100f, 100f));
        ui.FillRect(new Rect(300f, 0f, 400f, 200f), new Color(1f, 0.5f, 0f));
        ui.PopClip();
        ui.PopClip();

        // The same square fan in both windings.
        Span<Vector2> fan = [new(80f, 200f), new(50f, 170f), new(110f, 170f), new(110f, 230f), new(50f, 230f), new(50f, 170f)];
        ui.FillFan(fan, Color.cyan);
        Span<Vector2> reversed = [new(200f, 200f), new(170f, 170f), new(170f, 230f), new(230f, 230f), new(230f, 170f), new(170f, 170f)];
        ui.FillFan(reversed, Color.cyan);

        // Rounded outline: the stroke stays inside 300..420 x 170..230.
        ui.StrokeRect(new Rect(300f, 170f, 120f, 60f), new Color(0.5f, 1f, 0.5f), 4f, 12f);

        ui.DrawTexture(checker, new Rect(0f, 0f, 2f, 2f), new Rect(40f, 280f, 100f, 100f), Color.white);
        ui.FillCircle(new Vector2(220f, 330f), 40f, new Color(1f, 0f, 1f));
        ui.DrawText("SKYMECH 123", new Vector2(40f, 420f), 40f, Color.white);
    }
}

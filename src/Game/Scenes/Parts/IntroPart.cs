/*
 * Builds the intro in two stages: the 2D canvas at once, and the 3D scene when the sequence asks
 * for it. Build creates the canvas, a black fade image, the sequence with its labels and an
 * inactive loading screen, and ties them together on the returned SplashVideo. The sequence
 * receives a delegate instead of a stage, so BuildStage runs when that delegate is invoked.
 * BuildStage then sets the shared RenderSettings, creates the models through Model and Piece, and
 * poses the finished stage at time zero.
 */
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>
/// The intro: the robot assembling on a lit pad with the title over it, then the loading screen while the game
/// scene loads.
/// </summary>
public static class IntroPart
{
    public const string CanvasName = "Intro";
    public const string StageName = "IntroStage";

    /// <summary>
    /// The variant is captured by the stage delegate and reaches ShellModels.RobotParts unchanged,
    /// so it must be one that method accepts.
    /// </summary>
    public static SplashVideo Build(ShellContent.IntroData data, int robotVariant = 0)
    {
        var canvas = Ui.Canvas(CanvasName, CanvasOrders.Intro);
        // The scope closes on return, after the last field of splash and intro has been assigned;
        // keep new components and their wiring inside it.
        using (Runtime.Current.DeferActivation())
        {
            var fade = Ui.Image(canvas, "Black", UiPlace.Fill(), Color.black);
            // The image fills the canvas, so as a raycast target it would take pointer input meant
            // for what lies beneath.
            fade.raycastTarget = false;
            var intro = BuildSequence(canvas, data.Seconds);
            intro.fade = fade;
            intro.buildStage = () => BuildStage(robotVariant);
            var (loading, bar) = ShellStyle.LoadingScreen(canvas, "Loading");
            loading.gameObject.SetActive(false);

            var splash = canvas.gameObject.AddComponent<SplashVideo>();
            splash.sceneToLoad = data.SceneToLoad;
            splash.dummyloading = loading.gameObject;
            splash.intro = intro;
            splash.loadingBar = bar;
            return splash;
        }
    }

    /// <summary>
    /// Builds the overlay in its opening state. Title, underline, tagline and skip hint start with
    /// alpha 0, and their references go to the sequence, which needs them to bring the texts in.
    /// </summary>
    private static IntroSequence BuildSequence(Canvas canvas, float seconds)
    {
        var root = Ui.Create(canvas, "Sequence", UiPlace.Fill());
        var seq = root.gameObject.AddComponent<IntroSequence>();
        seq.duration = seconds;

        // The title sits over the night sky, above the robot.
        seq.title = ShellStyle.Label(root, "Title", "app.title", UiPlace.Center(1000f, 90f, 0f, -250f), 64f, TextAlign.MiddleCenter, Color.white.WithAlpha(0f));
        seq.title.shadowColor = new Color(0.1f, 0.45f, 1f, 0.6f);
        seq.titleSize = 64f;
        // Width 0 as well as alpha 0, so the line can grow from its centre. Y runs downward here:
        // the title spans -295 to -205, the line lies at -202 and the tagline starts at -190.
        seq.underline = Ui.Panel(root, "Underline", UiPlace.Center(0f, 3f, 0f, -202f), ShellStyle.Gold.WithAlpha(0f));
        seq.underline.raycastTarget = false;
        seq.tagline = ShellStyle.Label(root, "Tagline", "menu.tagline", UiPlace.Center(900f, 40f, 0f, -170f), 26f, TextAlign.MiddleCenter, ShellStyle.AccentBright.WithAlpha(0f));
        seq.tagline.shadowColor = new Color(0f, 0f, 0f, 0.6f);
        seq.skipHint = ShellStyle.Label(root, "Skip", "splash.skip", UiPlace.At(AnchorPreset.BottomRight, -40f, -30f, 400f, 32f), 20f, TextAlign.MiddleRight, Color.white.WithAlpha(0f));

        // The pad's cyan lights pass behind the hint as the camera drifts: a dark edge keeps it readable.
        seq.skipHint.outlineColor = new Color(0f, 0f, 0f, 0.7f);
        return seq;
    }

    /// <summary>
    /// Night on a landing pad: a dark floor fading into the fog, a warm key light from the front left, the
    /// robot's six parts placed where they start their flight, and the camera.
    /// </summary>
    private static IntroStage BuildStage(int variant)
    {
        RenderSettings.skyColor = new Color(0.03f, 0.05f, 0.1f);
        RenderSettings.horizonColor = new Color(0.1f, 0.17f, 0.28f);
        RenderSettings.ambientLight = new Color(0.26f, 0.32f, 0.46f);
        RenderSettings.ambientGroundLight = new Color(0.1f, 0.1f, 0.13f);
        RenderSettings.sunDirection = Vector3.Normalize(new Vector3(0.55f, -0.6f, -0.6f));
        RenderSettings.sunColor = new Color(1f, 0.88f, 0.72f);
        RenderSettings.sunIntensity = 1.1f;
        RenderSettings.fog = true;
        // Must follow the horizonColor assignment, because it copies that value. With both the
        // same, geometry that reaches full fog at distance 70 merges with the horizon instead of
        // ending in a visible edge.
        RenderSettings.fogColor = RenderSettings.horizonColor;
        RenderSettings.fogStartDistance = 12f;
        RenderSettings.fogEndDistance = 70f;

        var root = new GameObject(StageName);
        var stage = root.AddComponent<IntroStage>();
        Model(root.transform, "Floor", ShellModels.IntroFloor(), Vector3.Zero);
        Model(root.transform, "Skyline", ShellModels.IntroSkyline(), Vector3.Zero);
        Model(root.transform, "Pad", ShellModels.Pad(), Vector3.Zero);
        stage.ring = Model(root.transform, "Ring", ShellModels.IntroRing(), Vector3.Zero).GetComponent<MeshRenderer>();

        var robot = new GameObject("Robot", root.transform);
        robot.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var parts = ShellModels.RobotParts(variant);
        // Legs slide in along the pad, the torso drops, the arms swing in from the sides and the head comes last.
        Piece(stage, robot, "LeftLeg", parts.LeftLeg, parts.LeftHipPivot, new Vector3(-3.5f, 0.4f, 1.5f), new Vector3(0f, -90f, 30f), 0.15f, 0.8f);
        // The last two numbers are the start and end of the flight. Windows overlap, so this leg
        // sets off at 0.35 while the left one is still moving until 0.8; the head lands last, at
        // 2.1.
        Piece(stage, robot, "RightLeg", parts.RightLeg, parts.RightHipPivot, new Vector3(3.5f, 0.4f, 1.5f), new Vector3(0f, 90f, -30f), 0.35f, 1.0f);
        Piece(stage, robot, "Torso", parts.Torso, parts.TorsoPivot, new Vector3(0f, 6f, -1f), new Vector3(60f, 180f, 0f), 0.6f, 1.35f);
        Piece(stage, robot, "LeftArm", parts.LeftArm, parts.LeftShoulderPivot, new Vector3(-4.5f, 3.2f, 0.5f), new Vector3(0f, 0f, -200f), 1.0f, 1.65f);
        Piece(stage, robot, "RightArm", parts.RightArm, parts.RightShoulderPivot, new Vector3(4.5f, 3.2f, 0.5f), new Vector3(0f, 0f, 200f), 1.15f, 1.8f);
        Piece(stage, robot, "Head", parts.Head, parts.HeadPivot, new Vector3(0f, 5.5f, 0.5f), new Vector3(0f, 360f, 0f), 1.45f, 2.1f);

        var sparks = new GameObject("Sparks", root.transform);
        sparks.transform.localRotation = MathUtil.Euler(-90f, 0f, 0f);
        stage.sparks = sparks.AddComponent<ParticleBurst>().Sparks(1.2f);
        // Set after Sparks, so these values stand over whatever that call configures. With
        // playOnAwake off, the burst waits to be triggered.
        stage.sparks.playOnAwake = false;
        stage.sparks.burstCount = 22;

        var view = new GameObject("IntroCamera", root.transform);
        view.AddComponent<Camera>().fieldOfView = 42f;
        stage.view = view.transform;
        // Has to come last, when the pieces, ring, sparks and view are all assigned. Model left
        // the robot's parts at their rest pivots, so this call is what can move them to the start
        // of their flight.
        stage.Pose(0f);
        return stage;
    }

    /// <summary>
    /// Creates one robot part and records its flight. Positions are local to the robot, which
    /// itself stands 0.2 above the pad, and fromOffset is relative to the pivot: the torso starts 6
    /// above and 1 behind its resting place along Z.
    /// </summary>
    private static void Piece(IntroStage stage, GameObject robot, string name, Mesh mesh, Vector3 pivot, Vector3 fromOffset, Vector3 spin, float start, float end)
    {
        var part = Model(robot.transform, name, mesh, pivot);
        stage.pieces.Add(new IntroStage.Piece
        {
            part = part.transform,
            renderer = part.GetComponent<MeshRenderer>(),
            rest = pivot,
            from = pivot + fromOffset,
            spin = spin,
            start = start,
            end = end,
        });
    }

    private static GameObject Model(Transform parent, string name, Mesh mesh, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.AddComponent<MeshRenderer>().mesh = mesh;
        return go;
    }
}

using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Scenes.Parts;

/// <summary>The intro: the title sequence on black, then the loading screen while the game scene loads.</summary>
public static class IntroPart
{
    public const string CanvasName = "Intro";
    public const int CanvasOrder = 95;

    private static readonly Color Body = Color.FromHex("#2F6FD6");
    private static readonly Color BodyDark = Color.FromHex("#214F9E");
    private static readonly Color Plate = Color.FromHex("#E9EDF2");
    private static readonly Color Visor = Color.FromHex("#5CE1FF");
    private static readonly Color Flame = Color.FromHex("#FF9A2E");

    public static SplashVideo Build(ShellContent.IntroData data)
    {
        var canvas = Ui.Canvas(CanvasName, CanvasOrder);
        using (Runtime.Current.DeferActivation())
        {
            Ui.Image(canvas, "Black", UiPlace.Fill(), Color.black);
            var intro = BuildSequence(canvas, data.Seconds);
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

    private static IntroSequence BuildSequence(Canvas canvas, float seconds)
    {
        var root = Ui.Create(canvas, "Sequence", UiPlace.Fill());
        var seq = root.gameObject.AddComponent<IntroSequence>();
        seq.duration = seconds;

        for (int i = 0; i < 9; i++)
        {
            float y = -170f + (i * 41f);
            var streak = Ui.Panel(root, $"Streak{i + 1}", UiPlace.Center(140f + ((i * 53) % 160), 2f + (i % 2), 0f, y), Color.white.WithAlpha(0f));
            streak.raycastTarget = false;
            seq.streaks.Add(streak);
        }

        // Robot pose (standing, facing us) and jet pose (side view, nose right) of the same shapes.
        Part(seq, root, "LeftLeg", new(-26f, 48f), new(34f, 126f), new(-140f, -64f), new(30f, 62f), Plate, Body);
        Part(seq, root, "RightLeg", new(26f, 48f), new(34f, 126f), new(-172f, -20f), new(26f, 24f), Plate, Flame);
        Part(seq, root, "LeftArm", new(-70f, -76f), new(30f, 104f), new(-15f, -6f), new(170f, 14f), BodyDark, BodyDark);
        Part(seq, root, "RightArm", new(70f, -76f), new(30f, 104f), new(-125f, -32f), new(70f, 12f), BodyDark, BodyDark);
        Part(seq, root, "Torso", new(0f, -72f), new(100f, 110f), new(0f, -20f), new(320f, 34f), Body, Body);
        Part(seq, root, "Head", new(0f, -150f), new(46f, 42f), new(95f, -42f), new(80f, 22f), Plate, Plate);
        Part(seq, root, "Visor", new(0f, -152f), new(32f, 9f), new(100f, -45f), new(54f, 10f), Visor, Visor, pulses: true);

        seq.title = ShellStyle.Label(root, "Title", "app.title", UiPlace.Center(1000f, 90f, 0f, -10f), 58f, TextAlign.MiddleCenter, Color.white.WithAlpha(0f));
        seq.title.shadowColor = new Color(0.1f, 0.45f, 1f, 0.6f);
        seq.titleSize = 58f;
        seq.underline = Ui.Panel(root, "Underline", UiPlace.Center(0f, 3f, 0f, 46f), ShellStyle.Gold.WithAlpha(0f));
        seq.underline.raycastTarget = false;
        seq.tagline = ShellStyle.Label(root, "Tagline", "menu.tagline", UiPlace.Center(900f, 40f, 0f, 82f), 26f, TextAlign.MiddleCenter, ShellStyle.AccentBright.WithAlpha(0f));
        seq.skipHint = ShellStyle.Label(root, "Skip", "splash.skip", UiPlace.At(AnchorPreset.BottomRight, -40f, -30f, 400f, 32f), 20f, TextAlign.MiddleRight, Color.white.WithAlpha(0f));
        return seq;
    }

    private static void Part(IntroSequence seq, RectTransform root, string name, Vector2 robotAt, Vector2 robotSize, Vector2 jetAt, Vector2 jetSize, Color robotColor, Color jetColor, bool pulses = false)
    {
        var image = Ui.Panel(root, name, UiPlace.Center(robotSize.X, robotSize.Y, robotAt.X, robotAt.Y), robotColor.WithAlpha(0f));
        image.cornerRadius = 6f;
        image.raycastTarget = false;
        seq.parts.Add(new IntroSequence.Part
        {
            image = image,
            robotPosition = robotAt,
            robotSize = robotSize,
            jetPosition = jetAt,
            jetSize = jetSize,
            robotColor = robotColor,
            jetColor = jetColor,
            pulses = pulses,
        });
    }
}

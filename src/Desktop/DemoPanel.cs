/*
 * Builds the control panel and keeps it in step with the orbiting camera. Build creates the
 * widgets and hands them to the component, the slider writes straight into the camera's speed, and
 * the button flips the language flag. Update then reads both back, so neither control touches the
 * texts itself.
 */
using System.Globalization;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Desktop;

/// <summary>
/// The demo's control panel: Chinese and English text, a button that switches the language, a slider for the
/// camera's orbit speed and an image that fills as the camera goes round.
/// </summary>
internal sealed class DemoPanel : Behaviour
{
    public OrbitCamera? orbit;
    public Text? title;
    public Text? body;
    public Text? speedLabel;
    public Image? lap;
    public Image? bar;
    public bool english;

    /// <summary>
    /// The slider's range of 0 to 30 never rounds to -1, so the first Update fills the labels that
    /// Build left empty.
    /// </summary>
    private float shownSpeed = -1f;
    private bool shownEnglish;

    public static void Build(OrbitCamera orbit)
    {
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Panel(canvas, "Panel", UiPlace.At(AnchorPreset.BottomRight, -24, -24, 420, 300), Ui.PanelColor);
        var demo = canvas.gameObject.AddComponent<DemoPanel>();
        demo.orbit = orbit;
        demo.title = Ui.Label(panel, "Title", string.Empty, UiPlace.Box(20, 14, 380, 56), 40f, TextAlign.MiddleLeft);
        demo.body = Ui.Label(panel, "Body", string.Empty, UiPlace.Box(20, 70, 380, 34), 22f, TextAlign.MiddleLeft, new Color(0.8f, 0.86f, 0.95f));
        demo.speedLabel = Ui.Label(panel, "SpeedLabel", string.Empty, UiPlace.Box(20, 118, 380, 30), 22f, TextAlign.MiddleLeft);
        Ui.Slider(panel, "Speed", UiPlace.Box(20, 152, 300, 28), 0f, 30f, orbit.degreesPerSecond, v => orbit.degreesPerSecond = v);
        demo.lap = Ui.Image(panel, "Lap", UiPlace.Box(340, 120, 60, 60), Ui.AccentColor);
        demo.lap.type = ImageType.Filled;
        demo.lap.fillMethod = FillMethod.Radial360;
        demo.bar = Ui.Image(panel, "Bar", UiPlace.Box(20, 196, 380, 12), Ui.AccentColor);
        demo.bar.type = ImageType.Filled;
        demo.bar.fillMethod = FillMethod.Horizontal;
        Ui.Button(panel, "Language", "中文 / English", UiPlace.Box(20, 226, 380, 54), demo.ToggleLanguage, KeyCode.L);
    }

    public void ToggleLanguage() => english = !english;

    protected override void Update()
    {
        // Build sets orbit before the widgets; once it is set, the code below relies on all of
        // them being there.
        if (orbit is null)
        {
            return;
        }

        // The camera's angle grows without limit, and % keeps the sign of a negative one, hence
        // the added turn: 560 gives 200 and a fill of 0.556, while -90 gives 270 and 0.75.
        float fraction = (((orbit.angle % 360f) + 360f) % 360f) / 360f;
        lap!.fillAmount = fraction;
        bar!.fillAmount = fraction;

        // Texts change only when what they show changes, so steady frames build no strings.
        float speed = MathF.Round(orbit.degreesPerSecond);
        // Exact float comparison works because both values are already rounded to whole degrees,
        // which is also what the label prints.
        if (speed == shownSpeed && english == shownEnglish)
        {
            return;
        }

        shownSpeed = speed;
        shownEnglish = english;
        title!.text = english ? "SkyMech airfield" : "天空机甲 · 机场";
        body!.text = english ? "A lit low-poly scene drawn by our renderer." : "低多边形光照场景，由我们自己的渲染器绘制。";
        speedLabel!.text = english
            ? string.Create(CultureInfo.InvariantCulture, $"Camera turn: {speed:0}°/s")
            : string.Create(CultureInfo.InvariantCulture, $"镜头转速：{speed:0}°/秒");
    }
}

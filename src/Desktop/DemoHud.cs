/*
 * Draws a fixed label panel through the render world's UI callback. OnEnable subscribes the
 * drawing delegate and OnDisable removes it, so the panel shows only while the component is
 * enabled. Update measures the frame rate and leaves it in a string that Draw reads.
 */
using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Desktop;

/// <summary>A small corner label: what this is, and the frame rate (its text is rebuilt twice a second, not every frame).</summary>
internal sealed class DemoHud : Behaviour
{
    private readonly Action<IUiPainter> draw;
    private RenderWorld? world;
    private string rate = string.Empty;
    private float frames;
    private float elapsed;

    public DemoHud() => draw = Draw;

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
        frames++;
        elapsed += Time.unscaledDeltaTime;
        // Averages over the whole interval: 30 frames in 0.5 s give "60 fps". Both counters
        // restart together, or the next average would be wrong.
        if (elapsed >= 0.5f)
        {
            rate = string.Create(CultureInfo.InvariantCulture, $"{frames / elapsed:0} fps");
            frames = 0f;
            elapsed = 0f;
        }
    }

    private void Draw(IUiPainter ui)
    {
        var panel = new Rect(16f, 16f, 250f, 66f);
        ui.FillRect(panel, new Color(0.05f, 0.08f, 0.13f, 0.62f), 10f);
        ui.StrokeRect(panel, new Color(1f, 0.66f, 0.2f, 0.9f), 2f, 10f);
        ui.DrawText("SkyMech", new Vector2(30f, 24f), 26f, Color.white);
        ui.DrawText("Airfield demo   F11 full screen", new Vector2(30f, 54f), 15f, new Color(0.8f, 0.86f, 0.95f));
        if (rate.Length > 0)
        {
            var size = ui.MeasureText(rate, 15f);
            // Subtracting the measured width keeps the right edge 14 units inside the panel,
            // however many digits the rate has.
            ui.DrawText(rate, new Vector2(panel.xMax - 14f - size.X, 30f), 15f, new Color(1f, 0.8f, 0.45f));
        }
    }
}

/*
 * Compares the slider's value with the last one shown each frame and rewrites the text only when
 * it differs.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>Shows a 0-1 slider's value as a percentage beside it.</summary>
public sealed class SliderPercentLabel : Behaviour
{
    public Slider? slider;

    private Text? label;
    /// <summary>
    /// NaN equals no real slider value, so the first Update writes the text even at 0.
    /// </summary>
    private float shown = float.NaN;

    protected override void Start()
    {
        label = GetComponent<Text>();
        Update();
    }

    protected override void Update()
    {
        if (label is null || slider is null || slider.value.Equals(shown))
        {
            return;
        }

        shown = slider.value;
        label.text = $"{(int)MathF.Round(shown * 100f)}%";
    }
}

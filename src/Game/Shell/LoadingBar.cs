/*
 * Shows load progress as a fill and a percentage: Track stores the operation, and Update then
 * polls it through Show.
 */
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Shell;

/// <summary>A bar that follows the progress of an asynchronous scene load.</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? fill;
    public Text? percent;

    private AsyncOperation? operation;
    /// <summary>
    /// Lies outside the 0 to 1 range, so the first Show writes the text even at 0; later calls
    /// rewrite it only when the value changes.
    /// </summary>
    private float shown = -1f;

    public float value { get; private set; }

    public void Track(AsyncOperation? op)
    {
        operation = op;
        Show(op?.progress ?? 0f);
    }

    public void Show(float progress)
    {
        value = Math.Clamp(progress, 0f, 1f);
        if (fill is not null)
        {
            fill.fillAmount = value;
        }

        if (percent is not null && value != shown)
        {
            shown = value;
            percent.text = $"{(int)MathF.Round(value * 100f)}%";
        }
    }

    protected override void Update()
    {
        if (operation is not null)
        {
            Show(operation.isDone ? 1f : operation.progress);
        }
    }
}

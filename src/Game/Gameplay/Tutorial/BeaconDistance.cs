/*
 * Each frame measures the distance between two transforms and rewrites the label beside it only
 * when the rounded number differs from the last one shown.
 */
using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>The map hint's line: how far the flight target is, in whole metres, written only when that changes.</summary>
public sealed class BeaconDistance : Behaviour
{
    public const string Key = "tutorial.map";

    public Transform? from;
    public Transform? to;

    private Text? label;
    /// <summary>
    /// No distance is negative, so -1 forces a write on the next update after enabling, which also
    /// picks up a changed language.
    /// </summary>
    private int shown = -1;

    protected override void Awake() => label = GetComponent<Text>();

    protected override void OnEnable() => shown = -1;

    protected override void Update()
    {
        if (label is null || !from.IsAlive() || !to.IsAlive())
        {
            return;
        }

        var d = to!.position - from!.position;
        // Height is left out: offsets of 3 and 4 metres give 5, however high the robot flies.
        int metres = (int)MathF.Round(new Vector2(d.X, d.Z).Length());
        if (metres == shown)
        {
            return;
        }

        shown = metres;
        string template = LocalizationManagers.GetInstance.GetValue(Key) ?? "{0}";
        label.text = string.Format(CultureInfo.InvariantCulture, template, metres);
    }
}

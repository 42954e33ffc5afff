using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Shell;

namespace SkyMech.Game.Gameplay.Tutorial;

/// <summary>Slides a hint (a finger on the touch pad) from side to side, to show a drag.</summary>
public sealed class HintSweep : Behaviour
{
    public float distance = 110f;
    public float speed = 2.2f;

    private RectTransform? rect;
    private Vector2 home;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        home = rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void Update()
    {
        if (rect is not null)
        {
            rect.anchoredPosition = home + new Vector2(MathF.Sin(Time.time * speed) * distance, 0f);
        }
    }
}

/// <summary>Breathes a control's size so the eye finds it.</summary>
public sealed class HintPulse : Behaviour
{
    public float amount = 0.08f;
    public float speed = 5f;

    protected override void Update()
    {
        float s = 1f + (MathF.Sin(Time.time * speed) * amount);
        transform.localScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => transform.localScale = Vector3.One;
}

/// <summary>The map hint's line: how far the flight target is, in whole metres, written only when that changes.</summary>
public sealed class BeaconDistance : Behaviour
{
    public const string Key = "tutorial.map";

    public Transform? from;
    public Transform? to;

    private Text? label;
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

/// <summary>Puts the map hint's target dot where the flight target lies, as seen from the robot looking the camera's way.</summary>
public sealed class BeaconRadar : Behaviour
{
    /// <summary>Metres from the robot to the map's rim.</summary>
    public float range = 80f;

    /// <summary>Reference units from the map's centre to its rim.</summary>
    public float radius = 80f;

    public Transform? from;
    public Transform? to;
    public Transform? view;
    public RectTransform? dot;

    protected override void Update()
    {
        if (dot is null || !from.IsAlive() || !to.IsAlive())
        {
            return;
        }

        var d = to!.position - from!.position;
        var forward = view.IsAlive() ? view!.forward : Vector3.UnitZ;
        var f = Vector2.Normalize(new Vector2(forward.X, forward.Z) + new Vector2(0f, 1e-6f));
        var rel = new Vector2(d.X, d.Z);
        var map = new Vector2(Vector2.Dot(rel, new Vector2(f.Y, -f.X)), -Vector2.Dot(rel, f)) * (radius / range);
        if (map.Length() > radius)
        {
            map *= radius / map.Length();
        }

        dot.anchoredPosition = map;
    }
}

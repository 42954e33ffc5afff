using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// Points at a gunner that hits the robot from outside the view: a red arrowhead on a ring around the screen's
/// centre, on the side the shot came from and pointing that way, fading over <see cref="showTime"/>. Shots from ahead need none, their tracers show.
/// </summary>
public sealed class HitDirectionCue : Behaviour
{
    public static readonly Color CueColor = new(1f, 0.18f, 0.12f, 0.9f);

    public CueArrow? mark;

    /// <summary>Half the ring's width and height, in reference pixels.</summary>
    public Vector2 ring = new(360f, 230f);

    public float showTime = 1.2f;

    /// <summary>Shots from within this many degrees of the view's heading are on screen: no cue.</summary>
    public float onScreenAngle = 30f;

    private float timer;

    /// <summary>The angle of the last cue from the view's heading, degrees clockwise; NaN when none is shown.</summary>
    public float ShownAngle { get; private set; } = float.NaN;

    public static HitDirectionCue Build(Component parent)
    {
        var layer = Ui.Create(parent, "HitDirection", UiPlace.Fill());
        var cue = layer.gameObject.AddComponent<HitDirectionCue>();
        var rt = Ui.Create(layer, "Mark", UiPlace.Center(56f, 44f));
        var mark = rt.gameObject.AddComponent<CueArrow>();
        mark.color = CueColor;
        mark.raycastTarget = false;
        mark.gameObject.SetActive(false);
        cue.mark = mark;
        return cue;
    }

    protected override void OnEnable() => NPCAttack.ConsumePlayerHealth += OnHit;

    protected override void OnDisable()
    {
        NPCAttack.ConsumePlayerHealth -= OnHit;
        Hide();
    }

    protected override void Update()
    {
        if (timer <= 0f || mark is null)
        {
            return;
        }

        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            Hide();
            return;
        }

        mark.color = CueColor.WithAlpha(CueColor.a * MathF.Min(1f, timer / (showTime * 0.5f)));
    }

    private void OnHit(float damage)
    {
        var view = Camera.main?.transform;
        if (view is null || mark is null)
        {
            return;
        }

        // Seen from the robot, in the view's heading: "from your right" means right of the robot on screen.
        var from = GameObject.FindWithTag("Player")?.transform.position ?? view.position;
        var to = NPCAttack.LastHitFrom - from;
        var forward = Flat(view.forward);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward)) * MathUtil.Rad2Deg;
        if (MathF.Abs(angle) <= onScreenAngle)
        {
            return;
        }

        float a = angle * MathUtil.Deg2Rad;
        mark.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(MathF.Sin(a) * ring.X, -MathF.Cos(a) * ring.Y);
        mark.angle = angle;
        mark.color = CueColor;
        mark.gameObject.SetActive(true);
        timer = showTime;
        ShownAngle = angle;
    }

    private void Hide()
    {
        timer = 0f;
        ShownAngle = float.NaN;
        if (mark is not null)
        {
            mark.gameObject.SetActive(false);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(v);
    }
}

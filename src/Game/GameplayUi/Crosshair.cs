using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Weapons;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// The aiming mark at the centre of the screen, where the miniguns' lines meet: four ticks with a dark edge so
/// they read on any sky. A minigun hit on an enemy flashes them red and spreads them for a moment.
/// </summary>
public sealed class Crosshair : Behaviour
{
    public const float HitShowTime = 0.18f;

    public static readonly Color Idle = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Hit = new(1f, 0.25f, 0.2f, 1f);

    private static readonly Vector2[] Directions = [new(0f, -1f), new(0f, 1f), new(-1f, 0f), new(1f, 0f)];

    /// <summary>The ticks, up, down, left, right; each sits on a dark backing one size larger.</summary>
    public RectTransform[] ticks = [];

    public Image[] tickImages = [];

    public float gap = 9f;
    public float hitSpread = 7f;

    private float hitTimer;

    /// <summary>Seconds the hit marker has left; above 0 right after a hit.</summary>
    public float HitShowing => hitTimer;

    /// <summary>Builds the mark under <paramref name="parent"/>, centred on it.</summary>
    public static Crosshair Build(Component parent)
    {
        var root = Ui.Create(parent, "Crosshair", UiPlace.Center(80f, 80f));
        var mark = root.gameObject.AddComponent<Crosshair>();
        var dot = Ui.Panel(root, "Dot", UiPlace.Center(4f, 4f), Idle);
        dot.raycastTarget = false;
        var dirs = Directions;
        mark.ticks = new RectTransform[dirs.Length];
        mark.tickImages = new Image[dirs.Length];
        for (int i = 0; i < dirs.Length; i++)
        {
            bool vertical = dirs[i].X == 0f;
            var size = vertical ? new Vector2(3f, 12f) : new Vector2(12f, 3f);
            var tick = Ui.Create(root, "Tick" + i, UiPlace.Center(size.X + 2f, size.Y + 2f));
            var edge = tick.gameObject.AddComponent<Image>();
            edge.color = new Color(0f, 0f, 0f, 0.55f);
            edge.raycastTarget = false;
            var bar = Ui.Panel(tick, "Bar", UiPlace.Center(size.X, size.Y), Idle);
            bar.raycastTarget = false;
            mark.ticks[i] = tick;
            mark.tickImages[i] = bar;
        }

        mark.Lay(0f);
        return mark;
    }

    protected override void OnEnable() => MiniGun_FireScript_Handler.GunBulletsFired += OnHit;

    protected override void OnDisable()
    {
        MiniGun_FireScript_Handler.GunBulletsFired -= OnHit;
        hitTimer = 0f;
        Lay(0f);
    }

    protected override void Update()
    {
        if (hitTimer <= 0f)
        {
            return;
        }

        hitTimer = MathF.Max(0f, hitTimer - Time.unscaledDeltaTime);
        Lay(hitTimer / HitShowTime);
    }

    private void OnHit(GameObject enemy)
    {
        hitTimer = HitShowTime;
        Lay(1f);
    }

    /// <summary>Places and tints the ticks for a hit marker at <paramref name="strength"/> (0 idle, 1 just hit).</summary>
    private void Lay(float strength)
    {
        var colour = Color.Lerp(Idle, Hit, strength > 0f ? 1f : 0f);
        float reach = gap + 6f + (hitSpread * strength);
        for (int i = 0; i < ticks.Length && i < Directions.Length; i++)
        {
            ticks[i].anchoredPosition = Directions[i] * reach;
            tickImages[i].color = colour;
        }
    }
}

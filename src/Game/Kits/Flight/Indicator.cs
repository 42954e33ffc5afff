using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;

namespace SkyMech.Game.Kits.Flight;

/// <summary>
/// The plane's on-screen target indicator: a box round every other plane in sight, a brighter box round
/// the one locked for the rockets (the nearest to the nose within the lock cone), arrows at the screen's
/// edge towards planes out of sight, and the gun's aim point ahead of the nose. It also lists the plane's
/// cockpit cameras for the camera view.
/// </summary>
public sealed class Indicator : Behaviour
{
    /// <summary>The plane's cockpit cameras, registered with the scene's camera view by the game.</summary>
    public List<GameObject> CockpitCamera = new();

    /// <summary>Farthest plane shown or locked.</summary>
    public float Range = 600f;

    /// <summary>Half-angle, in degrees, of the cone ahead of the nose inside which a plane is locked.</summary>
    public float LockAngle = 14f;

    /// <summary>Distance ahead of the nose where the gun's aim point is drawn.</summary>
    public float AimDistance = 120f;

    public Color MarkColor = new(1f, 0.3f, 0.25f, 0.9f);

    public Color LockColor = new(1f, 0.85f, 0.2f, 1f);

    public Color AimColor = new(0.6f, 1f, 0.7f, 0.9f);

    private Mark[] marks = new Mark[16];
    private int markCount;
    private Vector3 aim;
    private bool aimVisible;
    private Action<IUiPainter>? painter;
    private RenderWorld? world;

    /// <summary>The plane locked for the rockets, if any.</summary>
    public DamageManager? Locked { get; private set; }

    /// <summary>Planes marked after the last frame, on screen or at its edge.</summary>
    public int MarkCount => markCount;

    protected override void OnEnable()
    {
        painter ??= Paint;
        if (Runtime.Current.TryGetSystem<RenderWorld>(out var w))
        {
            world = w;
            world.UiDrawers += painter;
        }
    }

    protected override void OnDisable()
    {
        if (world is not null)
        {
            world.UiDrawers -= painter;
            world = null;
        }

        Locked = null;
        markCount = 0;
    }

    protected override void LateUpdate()
    {
        Locked = FindLock();
        if (GetComponent<WeaponController>() is { } weapons)
        {
            weapons.RocketTarget = Locked is not null ? Locked.transform : null;
        }

        markCount = 0;
        aimVisible = false;
        var cam = Camera.main;
        if (cam is null)
        {
            return;
        }

        var view = cam.GetView(Screen.width, Screen.height);
        var aimPoint = view.WorldToScreenPoint(transform.position + (transform.forward * AimDistance));
        aim = aimPoint;
        aimVisible = aimPoint.Z > 0.5f;

        var planes = DamageManager.Live;
        var self = GetComponent<DamageManager>();
        for (int i = 0; i < planes.Count; i++)
        {
            var plane = planes[i];
            if (plane == self || plane.isDead)
            {
                continue;
            }

            float distance = Vector3.Distance(plane.transform.position, transform.position);
            if (distance > Range)
            {
                continue;
            }

            var p = view.WorldToScreenPoint(plane.transform.position);
            bool onScreen = p.Z > 0.5f && p.X >= 0f && p.Y >= 0f && p.X <= Screen.width && p.Y <= Screen.height;
            if (markCount == marks.Length)
            {
                Array.Resize(ref marks, marks.Length * 2);
            }

            marks[markCount++] = new Mark
            {
                Screen = new Vector2(p.X, p.Y),
                Behind = p.Z <= 0.5f,
                OnScreen = onScreen,
                Distance = distance,
                IsLocked = plane == Locked,
            };
        }
    }

    private DamageManager? FindLock()
    {
        var nose = transform.forward;
        var at = transform.position;
        var self = GetComponent<DamageManager>();
        float cosLimit = MathF.Cos(LockAngle * MathUtil.Deg2Rad);
        DamageManager? best = null;
        float bestCos = cosLimit;
        var planes = DamageManager.Live;
        for (int i = 0; i < planes.Count; i++)
        {
            var plane = planes[i];
            if (plane == self || plane.isDead)
            {
                continue;
            }

            var to = plane.transform.position - at;
            float distance = to.Length();
            if (distance < 1e-3f || distance > Range)
            {
                continue;
            }

            float cos = Vector3.Dot(to / distance, nose);
            if (cos > bestCos)
            {
                bestCos = cos;
                best = plane;
            }
        }

        return best;
    }

    private void Paint(IUiPainter p)
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        float scale = MathF.Max(0.5f, Screen.height / 720f);
        if (aimVisible)
        {
            var c = new Vector2(aim.X, aim.Y);
            float r = 14f * scale;
            p.StrokeRect(new Rect(c.X - r, c.Y - r, 2f * r, 2f * r), AimColor, 2f * scale, r);
            p.FillCircle(c, 2.5f * scale, AimColor);
        }

        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        for (int i = 0; i < markCount; i++)
        {
            ref readonly var m = ref marks[i];
            if (m.OnScreen)
            {
                float half = Math.Clamp(900f / MathF.Max(m.Distance, 1f), 10f, 34f) * scale;
                var color = m.IsLocked ? LockColor : MarkColor;
                p.StrokeRect(new Rect(m.Screen.X - half, m.Screen.Y - half, 2f * half, 2f * half), color, (m.IsLocked ? 3f : 2f) * scale);
                if (m.IsLocked)
                {
                    float outer = half + (6f * scale);
                    p.StrokeRect(new Rect(m.Screen.X - outer, m.Screen.Y - outer, 2f * outer, 2f * outer), color, 1.5f * scale);
                }

                continue;
            }

            // Out of sight: a dot on the screen's edge in the plane's direction.
            var d = m.Screen - centre;
            if (m.Behind)
            {
                d = -d;
            }

            if (d.LengthSquared() < 1e-2f)
            {
                d = new Vector2(0f, 1f);
            }

            float k = MathF.Min((centre.X - (24f * scale)) / MathF.Max(MathF.Abs(d.X), 1e-3f), (centre.Y - (24f * scale)) / MathF.Max(MathF.Abs(d.Y), 1e-3f));
            p.FillCircle(centre + (d * k), 7f * scale, MarkColor);
        }
    }

    private struct Mark
    {
        public Vector2 Screen;
        public bool Behind;
        public bool OnScreen;
        public float Distance;
        public bool IsLocked;
    }
}

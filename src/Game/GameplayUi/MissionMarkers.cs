using System.Globalization;
using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Gameplay.Missions;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// An on-screen marker with the distance over every mission place that is on: the person to reach, then the
/// hospital or safe spot. A place behind the view or off screen keeps its marker on the screen's edge, pointing
/// the way. Markers are pooled and distance texts cached: nothing is allocated in a steady frame.
/// </summary>
public sealed class MissionMarkers : Behaviour
{
    public const string Glyph = "▼";
    public const float EdgeInset = 48f;

    /// <summary>Within this many metres of a place (its trigger's reach) its marker is not shown.</summary>
    public const float ArrivedWithin = 4.5f;

    public Color personColor = new(1f, 0.85f, 0.2f, 1f);
    public Color destinationColor = new(0.35f, 1f, 0.5f, 1f);

    /// <summary>The robot, from which distances are measured.</summary>
    public Transform? player;

    /// <summary>Labels made up front: a person and a place to carry them, and a second person.</summary>
    private const int Reserved = 3;

    private static readonly string[] DistanceTexts = new string[1000];
    private readonly List<Text> pool = new();
    private readonly List<int> shownDistance = new();

    /// <summary>Markers on screen after the last frame.</summary>
    public int Shown { get; private set; }

    public static MissionMarkers Attach(RectTransform hudRoot, Transform? player)
    {
        var layer = Ui.Create(hudRoot, "MissionMarkers", UiPlace.Fill());
        layer.transform.SetAsFirstSibling();
        var markers = layer.gameObject.AddComponent<MissionMarkers>();
        markers.player = player;

        // Labels for as many places as a level shows at once, made with the HUD: the first marker allocates nothing.
        for (int i = 0; i < Reserved; i++)
        {
            markers.NewLabel().gameObject.SetActive(false);
        }

        return markers;
    }

    /// <summary>"▼ 85 m": the glyph over the distance, made once per distance.</summary>
    public static string Label(int metres)
    {
        int m = Math.Clamp(metres, 0, DistanceTexts.Length - 1);
        return DistanceTexts[m] ??= Glyph + "\n" + m.ToString(CultureInfo.InvariantCulture) + " m";
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var cam = Camera.main;
        if (cam is not null)
        {
            var view = cam.GetView(Screen.width, Screen.height);
            float scale = Canvas.scaleFactor;
            var from = player.IsAlive() ? player!.position : cam.transform.position;
            var live = MissionMarker.Live;
            for (int i = 0; i < live.Count; i++)
            {
                var marker = live[i];
                if (Vector3.Distance(marker.transform.position, from) < ArrivedWithin)
                {
                    // Standing at it: the pick-up button or the arrival says the rest.
                    continue;
                }

                var at = marker.transform.position + new Vector3(0f, marker.headroom, 0f);
                var p = view.WorldToScreenPoint(at);
                var screen = new Vector2(p.X, p.Y);
                bool behind = p.Z <= 0.5f;
                if (behind)
                {
                    // Behind the view the projection flips: mirror it, then push it to the edge.
                    screen = new Vector2(Screen.width - p.X, Screen.height - p.Y);
                }

                screen = OnScreen(screen, behind);
                int metres = (int)MathF.Round(Vector3.Distance(marker.transform.position, from));
                Place(used++, screen / scale, metres, marker.isDestination);
            }
        }

        for (int i = used; i < pool.Count; i++)
        {
            if (pool[i].gameObject.activeSelf)
            {
                pool[i].gameObject.SetActive(false);
            }
        }

        Shown = used;
    }

    private static Vector2 OnScreen(Vector2 p, bool behind)
    {
        float w = Screen.width;
        float h = Screen.height;
        var centre = new Vector2(w / 2f, h / 2f);
        var d = p - centre;
        bool inside = !behind && p.X >= EdgeInset && p.X <= w - EdgeInset && p.Y >= EdgeInset && p.Y <= h - EdgeInset;
        if (inside)
        {
            return p;
        }

        if (d.LengthSquared() < 1e-4f)
        {
            d = new Vector2(0f, 1f);
        }

        float sx = MathF.Abs(d.X) > 1e-4f ? ((w / 2f) - EdgeInset) / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-4f ? ((h / 2f) - EdgeInset) / MathF.Abs(d.Y) : float.MaxValue;
        return centre + (d * MathF.Min(sx, sy));
    }

    private Text NewLabel()
    {
        var text = Ui.Label(this, "Marker", Label(0), UiPlace.At(AnchorPreset.TopLeft, 0f, 0f, 90f, 60f), 26f, TextAlign.LowerCenter, personColor);
        text.raycastTarget = false;
        text.outlineColor = new Color(0f, 0f, 0f, 0.85f);
        text.rectTransform!.pivot = new Vector2(0.5f, 1f);
        pool.Add(text);
        shownDistance.Add(-1);
        return text;
    }

    private void Place(int index, Vector2 at, int metres, bool destination)
    {
        Text text;
        if (index < pool.Count)
        {
            text = pool[index];
        }
        else
        {
            text = NewLabel();
        }

        text.rectTransform!.anchoredPosition = at;
        text.color = destination ? destinationColor : personColor;
        if (shownDistance[index] != metres)
        {
            shownDistance[index] = metres;
            text.text = Label(metres);
        }

        if (!text.gameObject.activeSelf)
        {
            text.gameObject.SetActive(true);
        }
    }
}

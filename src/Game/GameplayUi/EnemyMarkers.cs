using System.Numerics;
using SkyMech.Engine;
using SkyMech.Engine.UI;
using SkyMech.Game.Kits.Character;
using SkyMech.Game.Kits.Shooter;

namespace SkyMech.Game.GameplayUi;

/// <summary>
/// A small marker over every living enemy in sight, brighter over the locked one, so a soldier down the
/// street reads as a target at a glance. Markers are pooled: nothing is allocated while playing.
/// </summary>
public sealed class EnemyMarkers : Behaviour
{
    public const string Glyph = "▼";

    /// <summary>Farther than this an enemy gets no marker (it is out of the guns' reach anyway).</summary>
    public float range = 90f;

    /// <summary>Height of the marker above an enemy's feet.</summary>
    public float headroom = 2.4f;

    public Color color = new(1f, 0.25f, 0.2f, 0.95f);

    public Color lockedColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The robot, whose lock picks out one marker.</summary>
    public HeroCtrl? hero;

    private readonly List<Text> pool = new();

    /// <summary>Markers on screen after the last frame.</summary>
    public int Shown { get; private set; }

    public static EnemyMarkers Attach(RectTransform hudRoot, HeroCtrl? hero)
    {
        var layer = Ui.Create(hudRoot, "EnemyMarkers", UiPlace.Fill());
        // Under the buttons and meters: a marker never hides a control.
        layer.transform.SetAsFirstSibling();
        var markers = layer.gameObject.AddComponent<EnemyMarkers>();
        markers.hero = hero;
        return markers;
    }

    protected override void LateUpdate()
    {
        int used = 0;
        var cam = Camera.main;
        if (cam is not null)
        {
            var locked = hero is { isTargetLocked: true } ? hero.closestTarget : null;
            var eye = cam.transform.position;

            // One view for the frame: the camera's own projection call would rebuild it for every enemy.
            var view = cam.GetView(Screen.width, Screen.height);
            float scale = Canvas.scaleFactor;
            var live = CharacterDamage.Live;
            for (int i = 0; i < live.Count; i++)
            {
                var enemy = live[i];
                if (enemy.isDead || !enemy.gameObject.CompareTag("Enemy"))
                {
                    continue;
                }

                var head = enemy.transform.position + new Vector3(0f, headroom, 0f);
                if (Vector3.DistanceSquared(head, eye) > range * range)
                {
                    continue;
                }

                var p = view.WorldToScreenPoint(head);
                if (p.Z <= 0.5f || p.X < 0f || p.Y < 0f || p.X > Screen.width || p.Y > Screen.height)
                {
                    continue;
                }

                bool isLocked = locked == enemy.gameObject;
                Place(Marker(used++), new Vector2(p.X, p.Y) / scale, isLocked);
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

    private Text Marker(int index)
    {
        if (index < pool.Count)
        {
            return pool[index];
        }

        var text = Ui.Label(this, "Marker", Glyph, UiPlace.At(AnchorPreset.TopLeft, 0f, 0f, 40f, 30f), 24f, TextAlign.LowerCenter, color);
        text.raycastTarget = false;
        text.outlineColor = new Color(0f, 0f, 0f, 0.8f);
        var rt = text.rectTransform!;
        rt.pivot = new Vector2(0.5f, 1f);
        pool.Add(text);
        return text;
    }

    private void Place(Text marker, Vector2 at, bool isLocked)
    {
        marker.rectTransform!.anchoredPosition = at;
        marker.color = isLocked ? lockedColor : color;
        marker.fontSize = isLocked ? 32f : 24f;
        if (!marker.gameObject.activeSelf)
        {
            marker.gameObject.SetActive(true);
        }
    }
}
